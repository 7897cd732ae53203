using System.Collections;
using Engine.Hosting;
using Pimo.Sandbox;
using Pimo.Tests.App;
using Quorvik;

namespace Pimo.Tests.Quorvik.Play;

/// <summary>
/// The app launched headless on a small tablet-shaped screen, in a data folder of its own, its theme handed over and its
/// generator seeded, and the scripted child that plays it by touch. The pictures are not looked at: only what is drawn
/// is recorded.
/// </summary>
internal sealed class TitlePlay : IDisposable
{
    public readonly AppRun app;
    public readonly ScriptedChild child;
    public readonly ThemeType theme;

    /// <summary>
    /// The screen the child plays on: big enough that the developer overlay's hidden square (at least 48 points, in
    /// the top-left corner, opened by a 20 s hold) is a corner of it. On the app runs' 64 × 48 screen it covers three
    /// quarters, and a finger held still on the machine for a long load opened the overlay over the continue button.
    /// </summary>
    public static readonly (int Width, int Height) Screen = (320, 240);

    public TitlePlay(ThemeType theme, int seed)
    {
        this.theme = theme;
        app = new AppRun(beforeStart: run =>
        {
            // The machine used last, which the menu keeps, starts unset.
            _ = run.scope.UseDataFolder();
            if (theme == ThemeType.Winter) ScriptedChild.UseWinterTheme();
            Engine.Random.InitState(seed);
        }, screen: Screen);
        app.device.rasterize = false;
        child = new ScriptedChild(app.input);
    }

    public HeadlessHost host => app.host;

    public string Trace => child.Trace;

    /// <summary>Plays the steps to their end, a frame for each the child waits.</summary>
    public void Do(IEnumerator steps) => Assert.True(ScriptedChild.Run(steps, host.RunFrame), "the app quit during the play");

    public void Dispose()
    {
        child.Dispose();
        app.Dispose();
    }
}
