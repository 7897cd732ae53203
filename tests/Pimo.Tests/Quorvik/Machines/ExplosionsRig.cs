using Engine;
using Engine.Physics2D;
using Engine.Rendering;
using Pimo.Sandbox;
using Quorvik.Machines;
using Quorvik.Machines.Explosions;
using Quorvik.Terrain;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The explosions at a stop in the machine world: a road tile (in a trip) whose ground is a field of columns 0.1 apart
/// from x = −4 to 4 over a floor at y = −4, its surface at y = −2; the machine with its bomb and a dirt hose hanging
/// from an anchor at (−5, 2) to a rest level of y = 0; a truck bed whose eject marker is at (6, 1) and whose own dirt
/// lies from x = 5 to 7 up to y = −1.
/// </summary>
internal sealed class ExplosionsRig
{
    public readonly ExplosionController Machine;
    public readonly DeformableGround Field;
    public readonly DirtHose Hose;
    public readonly AimedTruckBed Bed;
    public readonly ShakeCounter Shakes;

    public ExplosionsRig(MachineWorld world, Func<SceneObject, ExplosionController>? machineOf = null, bool activate = true)
    {
        var trip = new SceneObject("Trip");
        var tile = new SceneObject("Tile");
        tile.transform.SetParent(trip.transform, false);
        tile.AddComponent<Tile>();
        Field = Columns("Field", tile.transform, -4f, 4f, -4f, 2f);

        var root = new SceneObject("Explosions");
        root.SetActive(false);
        root.transform.SetParent(tile.transform, false);
        Machine = machineOf?.Invoke(root) ?? root.AddComponent<ExplosionController>();
        Machine.DirtTemplate = GroundSandbox.DirtTemplate();
        var bomb = new SceneObject("Bomb");
        bomb.SetActive(false);
        bomb.transform.SetParent(root.transform, false);
        bomb.AddComponent<CircleCollider2D>().radius = 0.5f;
        bomb.GetComponent<CircleCollider2D>()!.isTrigger = true;
        bomb.AddComponent<ExplosionTimer>();
        Machine.BombTemplate = bomb;

        var hoseObject = new SceneObject("Hose");
        hoseObject.transform.SetParent(root.transform, false);
        var tube = hoseObject.AddComponent<BezierRenderer>();
        tube.Redraw = BezierRenderer.UpdateMode.Manual;
        var anchor = Marker(root.transform, "Anchor", new Vector3(-5f, 2f, 0f));
        var rest = Marker(root.transform, "Rest", new Vector3(-5f, 0f, 0f));
        var nozzle = Marker(root.transform, "Nozzle", new Vector3(-5f, 0f, 0f));
        nozzle.sceneObject.AddComponent<CircleCollider2D>().radius = 0.4f;
        nozzle.GetComponent<CircleCollider2D>()!.isTrigger = true;
        tube.StartPoint = anchor;
        tube.StartControl = Marker(anchor, "Start Control", new Vector3(0f, -0.5f, 0f));
        tube.EndControl = Marker(nozzle, "End Control", new Vector3(0f, 0.5f, 0f));
        tube.EndPoint = nozzle;
        var suck = new SceneObject("Suck") { layer = GroundSandbox.ShovelLayer };
        suck.transform.SetParent(nozzle, false);
        suck.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        var circle = suck.AddComponent<CircleCollider2D>();
        circle.radius = 0.3f;
        circle.isTrigger = true;
        suck.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;
        Hose = hoseObject.AddComponent<DirtHose>();
        Hose.HiddenMarker = anchor;
        Hose.DisplayMarker = rest;
        Hose.NozzleEnd = Marker(nozzle, "Mouth", new Vector3(0f, -0.5f, 0f));
        Hose.DirtTemplate = GroundSandbox.DirtTemplate();
        Hose.SuckCarvingCollider = circle;
        Hose.DirtPile = Field;
        root.SetActive(true);

        Bed = new SceneObject("Bed").AddComponent<AimedTruckBed>();
        Bed.Eject = Marker(null, "Eject", new Vector3(6f, 1f, 0f));
        Bed.Ground = Columns("Bed Dirt", null, 5f, 7f, -3f, 2f);
        Shakes = world.Camera.sceneObject.AddComponent<ShakeCounter>();
        world.Run(2);
        if (activate) Machine.BeginActivation();
    }

    public static Transform Marker(Transform? parent, string name, Vector3 local)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.transform.localPosition = local;
        return o.transform;
    }

    /// <summary>A ground of columns 0.1 apart between two x over a floor, on the shovel's carve mask.</summary>
    public static DeformableGround Columns(string name, Transform? parent, float x0, float x1, float floor, float height)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var n = (int)MathF.Round((x1 - x0) / 0.1f);
        for (var i = 0; i <= n; i++)
        {
            vertices.Add(new Vector3(x0 + i * 0.1f, floor + height, 0f));
            vertices.Add(new Vector3(x0 + i * 0.1f, floor, 0f));
            var s = vertices.Count;
            if (s >= 4) triangles.AddRange([s - 4, s - 2, s - 1, s - 1, s - 3, s - 4]);
        }
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.AddComponent<MeshFilter>().sharedMesh = TileCurve.MakeMesh(vertices, triangles, name);
        o.AddComponent<MeshRenderer>();
        var ground = o.AddComponent<DeformableGround>();
        ground.ShovelLayerMask = 1 << GroundSandbox.ShovelLayer;
        return ground;
    }

    /// <summary>The loose dirt the machine's pool has handed out.</summary>
    public List<Dirt> DirtOut() =>
        Machine.DirtPool?.ActivePool?.Select(t => t.GetComponent<Dirt>()!).Where(d => d.sceneObject.activeInHierarchy).ToList() ?? [];

    public ExplosionTimer? OnlyBomb() => Machine.GetComponentsInChildren<ExplosionTimer>().SingleOrDefault(t => t.IsLive);
}

/// <summary>A truck bed with an eject marker and dirt of its own.</summary>
internal sealed class AimedTruckBed : ScriptComponent, ITruckBed
{
    public float DirtForeignExchange { get; set; } = 1f;

    public Transform? Eject { get; set; }

    public DeformableGround? Ground { get; set; }

    public float CalcMaxDepth() => 0f;

    Transform? ITruckBed.EjectDirtTransform => Eject;

    DeformableGround? ITruckBed.DeformableGround => Ground;
}

/// <summary>Counts the shakes a camera gets.</summary>
internal sealed class ShakeCounter : ScriptComponent, ICameraShake
{
    public readonly List<float> Scales = [];

    public void Shake(float scale) => Scales.Add(scale);
}
