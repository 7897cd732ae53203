/*
 * Builds the palette's objects in code and hands their transforms to a new PaintController, which
 * does the moving. Both rest positions hang under the root, which the controller keeps at the top
 * edge of the view, while board, ring and slots hang under the moving palette.
 */
using Engine;

namespace Quorvik.Building;

/// <summary>The paint palette: a rounded board with a row of button slots that slides down from the top of the view.</summary>
public static class PaletteTemplate
{
    public const float SlotSpacing = 0.95f;

    public static PaintController Build(Transform parent, int slots)
    {
        var o = SiteMeshes.Child(parent, "Paint Palette", new Vector3(0f, 0f, -4f));
        var controller = o.AddComponent<PaintController>();
        // Relative to the top edge, the 0.92 high board rests wholly above the view at 1.2; at
        // -0.75 its upper edge is 0.29 below the top.
        controller.PalettePositionUp = SiteMeshes.Child(o.transform, "Up", new Vector3(0f, 1.2f, 0f)).transform;
        controller.PalettePositionDown = SiteMeshes.Child(o.transform, "Down", new Vector3(0f, -0.75f, 0f)).transform;
        var palette = SiteMeshes.Child(o.transform, "Palette", new Vector3(0f, 1.2f, 0f));
        controller.PaletteTransform = palette.transform;
        // Half the row plus a margin of 0.1: four slots give 1.9 + 0.1 = 2.
        var half = slots * SlotSpacing / 2f + 0.1f;
        // Depths fall from shadow (0.03) over board (0.02) and ring (0.01) to the slots at 0,
        // nearest the camera.
        SiteMeshes.Draw(palette.transform, "Shadow", SiteMeshes.RoundedBox(new Vector2(-half, -0.5f), new Vector2(half, 0.46f), 0.3f, new Color(0f, 0f, 0f, 0.2f)),
            SiteMeshes.VertexColour("Palette", 3090), new Vector3(0.04f, -0.06f, 0.03f));
        SiteMeshes.Draw(palette.transform, "Board", SiteMeshes.RoundedBox(new Vector2(-half, -0.46f), new Vector2(half, 0.46f), 0.3f, new Color(0.99f, 0.97f, 0.92f, 1f)),
            SiteMeshes.VertexColour("Palette", 3091), new Vector3(0f, 0f, 0.02f));
        var highlight = SiteMeshes.Draw(palette.transform, "Selected", SiteMeshes.Ring(0.4f, 0.47f, new Color(1f, 0.62f, 0.12f, 1f)),
            SiteMeshes.VertexColour("Palette", 3099), new Vector3(0f, 0f, 0.01f));
        controller.SelectedButtonHighlight = highlight.transform;
        var positions = new Transform[slots];
        for (var i = 0; i < slots; i++)
        {
            // Centres the row on the palette: four slots sit at -1.425, -0.475, 0.475 and 1.425.
            positions[i] = SiteMeshes.Child(palette.transform, "Slot " + (i + 1), new Vector3((i - (slots - 1) / 2f) * SlotSpacing, 0f, 0f)).transform;
        }
        controller.ButtonPositions = positions;
        return controller;
    }
}
