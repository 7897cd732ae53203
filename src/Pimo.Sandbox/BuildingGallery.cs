using System.Globalization;
using Engine;
using Engine.Rendering;
using PimoCore.AssetBundles;
using Quorvik;
using Quorvik.Building;

namespace Pimo.Sandbox;

/// <summary>
/// The gallery of the finished buildings (<c>--building-gallery [PAINT]</c>): every building of the look (the sixteen
/// summer ones, or the ten winter ones with <c>--theme winter</c>) standing finished in a grid on strips of ground, in
/// their paint of that number (1 to 4, the first when none is given), so that each can be looked at as the child sees
/// it once it stands.
/// </summary>
public static class BuildingGallery
{
    /// <summary>The cell of one building, in world units; each building is scaled to fit its cell.</summary>
    public const float CellWidth = 7f, CellHeight = 6.4f;

    public static SandboxStart Entry(SandboxArguments a)
    {
        var paint = 1;
        if (a.Value is { } p && (!int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out paint) || paint < 1 || paint > BuildingSiteTemplate.PaletteSlots))
        {
            return SandboxStart.Fail($"--building-gallery takes a paint from 1 to {BuildingSiteTemplate.PaletteSlots}.");
        }
        return SandboxStart.Run(() => new SceneObject("Building Gallery").AddComponent<BuildingGalleryScene>().Open(paint - 1));
    }
}

/// <summary>Holds the title's resources open and lays the look's buildings out once they are there.</summary>
public sealed class BuildingGalleryScene : ScriptComponent
{
    private AssetBundleReference? _bundle;

    /// <summary>The buildings laid out, in the blueprint menu's order.</summary>
    public List<Building> Buildings { get; } = [];

    public void Open(int paint) => StartCoroutine(Run(paint));

    private System.Collections.IEnumerator Run(int paint)
    {
        PimoVectorGraphics.VectorGraphicsAssets.Register();
        PimoMesh.MeshAnimationFile.Register();
        BuildingTemplate.Register();
        _bundle = AssetBundleReference.FindOrCreateReference(TripSandbox.TitleBundle);
        if (_bundle != null)
        {
            _bundle.Retain();
            while (_bundle.keepWaiting) yield return null;
        }
        var winter = TruckSandbox.IsWinter;
        var blueprints = winter ? BlueprintList.Winter : BlueprintList.Summer;
        if (StoryManager.Instance is { } story)
        {
            story.BuildingPaintIndex = paint;
            story.BuildingSiteProgress = 1f;
        }
        var columns = (int)Math.Ceiling(Math.Sqrt(blueprints.Count * 16.0 / 9.0 * BuildingGallery.CellHeight / BuildingGallery.CellWidth));
        var rows = (blueprints.Count + columns - 1) / columns;
        var theme = ThemeSkinner.Instance?.ThemeDefinition;
        var cameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(columns * BuildingGallery.CellWidth / 2f, -rows * BuildingGallery.CellHeight / 2f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = Math.Max(rows * BuildingGallery.CellHeight, columns * BuildingGallery.CellWidth * 9f / 16f) / 2f;
        camera.backgroundColor = theme?.GameplayBackground ?? (winter ? new Color(0.81f, 0.89f, 0.94f, 1f) : new Color(0.43f, 0.78f, 0.95f, 1f));
        camera.clearFlags = CameraClearFlags.SolidColor;

        var ground = winter ? new Color(0.96f, 0.98f, 0.99f, 1f) : new Color(0.36f, 0.76f, 0.42f, 1f);
        var strip = SiteMeshes.VertexColour("Gallery Ground", 2900);
        for (var i = 0; i < blueprints.Count; i++)
        {
            var cell = new Vector3((i % columns + 0.5f) * BuildingGallery.CellWidth, -(i / columns + 1) * BuildingGallery.CellHeight + 0.8f, 0f);
            SiteMeshes.Draw(transform, "Ground " + blueprints[i], SiteMeshes.Box(new Vector2(-BuildingGallery.CellWidth / 2f + 0.15f, -0.5f),
                new Vector2(BuildingGallery.CellWidth / 2f - 0.15f, 0f), ground), strip, cell);
            var request = Resources.LoadAsync<SceneObject>(BuildingList.BuildingsFolder["Assets/Quorvik/Resources/".Length..] + blueprints[i]);
            while (!request.isDone) yield return null;
            if (request.asset is not SceneObject template || Instantiate(template) is not { } copy)
            {
                Debug.LogError($"[BuildingGallery] The building {blueprints[i]} did not load.");
                continue;
            }
            copy.transform.SetParent(transform, false);
            copy.SetActive(true);
            if (copy.GetComponent<Building>() is not { } building)
            {
                Debug.LogError($"[BuildingGallery] {blueprints[i]} is not a building.");
                Destroy(copy);
                continue;
            }
            // Scaled to fit its cell: the art's size is the structure's top bound and its outline's width.
            var height = building.TopBound != null ? building.TopBound.localPosition.y : 4f;
            var width = building.HopperConnectionPosition != null ? 2f * building.HopperConnectionPosition.localPosition.x : 4f;
            var scale = Math.Min(1f, Math.Min((BuildingGallery.CellHeight - 1.2f) / Math.Max(0.1f, height), (BuildingGallery.CellWidth - 0.6f) / Math.Max(0.1f, width)));
            copy.transform.position = cell + new Vector3(0f, 0f, 1f);
            copy.transform.localScale = new Vector3(scale, scale, 1f);
            Buildings.Add(building);
        }
        Console.WriteLine($"building gallery: {Buildings.Count} buildings laid out, paint {paint + 1} (frame {Time.frameCount})");
    }

    protected override void OnDestroy() => _bundle?.Release();
}
