#pragma warning disable CS0649, CS0169 // stored fields, set by the asset files; some are for the editor only
using System.Reflection;
using Engine;
using PimoApp.Project;

namespace PimoApp.Utils;

/// <summary>A base for components that adapt a culling mask; nothing derives from it yet.</summary>
public abstract class CullingMaskAdaptor<T> : ScriptComponent;
