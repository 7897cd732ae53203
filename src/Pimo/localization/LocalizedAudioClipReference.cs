/*
 * Fixes the localized reference to audio clips, inheriting its loads unchanged.
 */
using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

public sealed class LocalizedAudioClipReference : LocalizedResourceReference<Engine.Audio.AudioClip>;
