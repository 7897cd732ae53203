namespace Quorvik;

/// <summary>
/// Plays sounds in step with the mesh animator beside it: each play draws one of its audio animations from a
/// shuffled order, and each frame reached plays that animation's cues for the frame.
/// </summary>
public sealed class MeshAudioAnimator : PimoApp.TitleScreen.WritableMeshAudioAnimator;
