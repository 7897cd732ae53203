using Engine.Audio;
using Engine.Canvas;
using Engine.Scenes;

namespace Engine.Testing;

/// <summary>
/// The few engine states that tests outside the engine assert on and that no script sees: the vertex stream a
/// canvas graphic built, the loads still in flight, the scene of objects kept across loads, and components set
/// up as a scene file makes them. Tests of the app use these instead of the engine's internals.
/// </summary>
public static class EngineProbes
{
    /// <summary>The name of the scene that holds the objects kept across scene loads.</summary>
    public const string KeptAcrossLoadsSceneName = SceneRegistry.DontDestroyOnLoadName;

    /// <summary>The scene that holds the objects kept across scene loads.</summary>
    public static Scene keptAcrossLoadsScene => SceneRegistry.dontDestroyOnLoadScene;

    /// <summary>Loading operations (scene, resource, bundle) that the frame loop still moves on.</summary>
    public static int pendingOperationCount => PendingOperations.Count;

    /// <summary>Gives a component added by code the defaults a scene file's component gets (its <c>Reset</c>).</summary>
    public static T InvokeReset<T>(this T component) where T : ScriptComponent
    {
        component.InvokeReset();
        return component;
    }

    /// <summary>The graphic's vertex stream, rebuilt first when something marked it dirty.</summary>
    public static VertexHelper VertexStream(this Graphic graphic) => graphic.Mesh();

    /// <summary>Whether the graphic will rebuild its vertex stream before it is next drawn.</summary>
    public static bool NeedsRebuild(this Graphic graphic) => graphic.isDirty;

    /// <summary>A clip made from a WAV or Ogg Vorbis file's bytes; none (with a logged error) when they are not one.</summary>
    public static AudioClip? AudioClipFromBytes(string name, byte[] bytes) => AudioClip.FromBytes(name, bytes, name);

    /// <summary>The developers' lines kept now (<see cref="Debug.DrawLine(Vector3, Vector3, Color, float, bool)"/>), oldest first.</summary>
    public static (Vector3 start, Vector3 end, Color color)[] DebugLines() =>
        [.. Engine.Rendering.DebugLines.Snapshot().Select(l => (l.start, l.end, l.color))];
}
