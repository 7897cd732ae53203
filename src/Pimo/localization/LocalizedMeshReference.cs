/*
 * Fixes the localized reference to meshes, inheriting its loads unchanged.
 */
using Engine;
using Engine.Scenes;
using PimoCore.Resources;

namespace PimoLocalization;

public sealed class LocalizedMeshReference : LocalizedResourceReference<Engine.Rendering.Mesh>;
