using PimoCore.ConditionalCompilation;

// Facilities the app uses when the engine has them built in.
[assembly: OptionalPackageDependency("PIMO_CANVAS_UI", "Engine.Canvas", "1.0.0")]
[assembly: OptionalPackageDependency("PIMO_JSON", "System.Text.Json", "1.0.0")]
