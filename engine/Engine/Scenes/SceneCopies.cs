namespace Engine.Scenes;

internal static class SceneCopies
{
    /// <summary>Makes a dormant, scene-less root a root of the active scene and wakes it when it is active.</summary>
    public static void PlaceInActiveScene(SceneObject root)
    {
        SceneRegistry.MoveRoot(root, SceneRegistry.activeScene);
        Lifecycle.HierarchyActivationChanged(root);
    }

    /// <summary>Writes every reference as a direct link (a settings asset has no objects of its own to remap).</summary>
    internal sealed class LinkWriter : IReferenceWriter
    {
        public static readonly LinkWriter Instance = new();
        public DataNode WriteReference(object target, Type declared) => new DataLink(target);
    }

    /// <summary>A document written by <see cref="LinkWriter"/> holds no ids or asset names to resolve.</summary>
    internal sealed class LinksOnly : IReferenceResolver
    {
        public static readonly LinksOnly Instance = new();

        public object? ResolveRef(long id, Type wanted, ReadContext context, string field) =>
            throw context.Error(field, "a copy holds no file ids");

        public object? ResolveAsset(string pathOrGuid, Type wanted, ReadContext context, string field) =>
            throw context.Error(field, "a copy holds no asset names");
    }
}
