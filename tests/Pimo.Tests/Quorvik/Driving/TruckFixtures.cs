using Engine;
using Engine.Physics2D;
using PimoApp.Content;
using Quorvik;
using Quorvik.Driving;
using Quorvik.Terrain;

namespace Pimo.Tests.Quorvik.Driving;

/// <summary>A road of edge segments on the title's road layer, its ends marked, and the title's 2D physics.</summary>
internal static class TruckFixtures
{
    public static void UseTitlePhysics()
    {
        var layers = global::Quorvik.LayerMask.Layers;
        for (var i = 0; i < layers.Count && i < 32; i++)
            if (!string.IsNullOrEmpty(layers[i])) Engine.LayerMask.SetLayerName(i, layers[i]!);
        Resources.Load<Physics2DSettings>("Quorvik/Physics2DSettings")!.Push();
    }

    /// <summary>A road through the points (its top surface), with walls at both ends and road markers there.</summary>
    public static EdgeCollider2D Road(params Vector2[] points)
    {
        var layer = global::Quorvik.LayerMask.NameToLayer("Road");
        var o = new SceneObject("road") { layer = layer };
        var edge = o.AddComponent<EdgeCollider2D>();
        edge.points = points;
        edge.sharedMaterial = new PhysicsMaterial2D("road") { friction = 1f, bounciness = 0f };
        foreach (var end in new[] { points[0], points[^1] })
        {
            var wall = new SceneObject("end") { layer = layer };
            wall.transform.position = new Vector3(end.x, end.y, 0f);
            wall.AddComponent<RoadMarker>();
            wall.AddComponent<EdgeCollider2D>().points = [new Vector2(0f, -1f), new Vector2(0f, 30f)];
        }
        return edge;
    }

    /// <summary>A flat road from x0 to x1 at height y.</summary>
    public static EdgeCollider2D Flat(float x0 = -10f, float x1 = 60f, float y = 0f) => Road(new Vector2(x0, y), new Vector2(x1, y));

    /// <summary>Flat, then a hill of the given slope up and down again, then flat.</summary>
    public static EdgeCollider2D Hill(float slopeDegrees, float height, float x0 = -10f)
    {
        var run = height / MathF.Tan(slopeDegrees * Mathf.Deg2Rad);
        return Road(new Vector2(x0, 0f), new Vector2(5f, 0f), new Vector2(5f + run, height), new Vector2(9f + run, height),
            new Vector2(9f + 2f * run, 0f), new Vector2(40f + 2f * run, 0f));
    }

    /// <summary>A camera looking at the truck, as the drag and the view clamps need one.</summary>
    public static Engine.Rendering.Camera Camera(Vector3 at)
    {
        var o = new SceneObject("camera") { tag = "MainCamera" };
        o.transform.position = new Vector3(at.x, at.y, -10f);
        var camera = o.AddComponent<Engine.Rendering.Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 4.6f;
        return camera;
    }

    public static VehicleController Truck(float x, float roadY = 0f, VehicleType type = VehicleType.DumpTruck) =>
        DumpTruckTemplate.Build(type, new Vector3(x, roadY + 1.05f, 0f));
}
