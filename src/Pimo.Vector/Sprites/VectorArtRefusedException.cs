namespace PimoVectorGraphics;

/// <summary>
/// The importer refuses the art it was given, or the settings it was asked to import it with; the message says why.
/// Anything else the importer throws is a fault of the importer itself.
/// </summary>
public class VectorArtRefusedException : Exception
{
    public VectorArtRefusedException(string message) : base(message) { }

    public VectorArtRefusedException(string message, Exception inner) : base(message, inner) { }
}
