/*
 * Run builds one root holding the controller, the UIManager, the proximity map and the bodies,
 * then times controller.StepFrame. Each body's parts are kept in a Step record, which BodiesDriver
 * walks in UpdateDriver once the driver is registered with the UIManager. All movement comes
 * before the queries, so the map is asked only after the points have moved. Building and warm-up
 * must stay ahead of the first allocation reading.
 */
using System.Diagnostics;
using Engine;
using Engine.Hosting;
using PimoPlayset.Core;
using PimoPlayset.Proximity;
using PimoPlayset.Scene;
using PimoPlayset.UI;

namespace Pimo.Bench;

/// <summary>
/// One playset frame over 500 moving bodies: each body is stepped (gravity, a bounce inside a box, its velocity
/// applied), which marks its proximity point moved in a map; each body's turning and stretching springs step; then
/// 100 proximity queries re-sort the moved points and find what lies near. The frame runs through the scene
/// controller's frame loop (a UI driver does the stepping). Reports the median frame time and the bytes allocated
/// over the measured frames (the target: under 2 ms, nothing allocated).
/// </summary>
public sealed class PlaysetBodiesBench : IBenchmark
{
    public const int Bodies = 500, Queries = 100;

    public string Name => "playset-bodies";

    public string Description => "a playset frame of 500 moving bodies with springs and proximity maps";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 600;
        EngineRuntime.Reset();
        var host = new HeadlessHost();
        var root = new SceneObject("Playset");
        var controller = root.AddComponent<PlaysetSceneController>();
        var ui = root.AddComponent<UIManager>();
        var map = root.AddComponent<BenchMap>();
        var driver = new BodiesDriver(map);
        // The fixed seed gives the same starting positions and speeds on each run, so figures
        // compare; it must come before the first call to Body.
        Engine.Random.InitState(5);
        for (int i = 0; i < Bodies; i++) driver.Add(Body(root.transform, i));
        ui.AddDriver(driver);
        host.RunFrames(2);

        // Untimed frames let code get compiled and reused lists such as _near grow, so that
        // neither cost lands in the measured frames.
        for (int i = 0; i < 120; i++) controller.StepFrame();
        var times = new double[frames];
        // Read after the times array is made, so the array is not counted; the counter covers this
        // thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            controller.StepFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting turns positions into percentiles: with 600 frames, index 300 is the median and
        // 540 the 90th percentile.
        Array.Sort(times);
        Console.WriteLine($"{Bodies} bodies, {Queries} proximity queries, {frames} frames");
        Console.WriteLine($"median {times[frames / 2]:0.000} ms, 90th percentile {times[frames * 9 / 10]:0.000} ms, "
            + $"{allocated} bytes allocated over the measured frames, {driver.Found} points found in the last frame");
        EngineRuntime.Reset();
    }

    private static Step Body(Transform parent, int i)
    {
        var so = new SceneObject("Body " + i);
        // The object stays inactive until its references are set, so the components do not go live
        // half wired.
        so.SetActive(false);
        so.transform.SetParent(parent, false);
        // The start range lies inside the box that UpdateDriver keeps: x from -20 to 20, y from 0
        // up.
        so.transform.localPosition = new Vector3(Engine.Random.Range(-20f, 20f), Engine.Random.Range(0f, 10f), 0f);
        var body = so.AddComponent<Moveable>();
        body.Velocity = new Vector2(Engine.Random.Range(-0.2f, 0.2f), 0f);
        var provider = so.AddComponent<BenchMapProvider>();
        provider.Moveable = body;
        var point = so.AddComponent<MoveableProximityPoint>();
        point.Moveable = body;
        point.MapProvider = provider;

        var part = new SceneObject("Part");
        part.transform.SetParent(so.transform, false);
        var turning = part.AddComponent<Rotatable>();
        var rotationSpring = part.AddComponent<RotationSpring>();
        rotationSpring.RotationLimit = 30f;
        part.AddComponent<Stretchable>();
        var stretchSpring = part.AddComponent<StretchSpring>();
        stretchSpring.StretchLimit = 0.3f;
        so.SetActive(true);
        return new Step(body, turning, rotationSpring, stretchSpring);
    }

    private sealed record Step(Moveable Body, Rotatable Turning, RotationSpring Rotation, StretchSpring Stretch);

    public sealed class BenchMap : ProximityPointMap<MoveableProximityPoint>
    {
    }

    public sealed class BenchMapProvider : MoveableProximityPointMapProvider<BenchMap>
    {
    }

    private sealed class BodiesDriver(BenchMap map) : IUIElementDriver
    {
        private readonly List<Step> _steps = new();
        private readonly List<MoveableProximityPoint> _near = new();
        /// <summary>
        /// Both corner points and the result list are reused by the queries, since new ones would
        /// show up as allocated bytes.
        /// </summary>
        private readonly ProximityObjectsProvider.Point _low = new(), _high = new();

        public int Found { get; private set; }

        public int DriverPriority => 0;

        public void Add(Step step) => _steps.Add(step);

        public void UpdateDriver()
        {
            foreach (var step in _steps)
            {
                var body = step.Body;
                Vector2 p = body.Position, v = body.Velocity + new Vector2(0f, -0.02f);
                // The test looks at where the body would land: at y 0.1 with v.y -0.3 it would
                // reach -0.2, so v.y becomes 0.27 and the springs get a kick.
                if (p.y + v.y < 0f)
                {
                    v.y = -v.y * 0.9f;
                    step.Rotation.ApplyForce(new Vector2(v.x, 0f));
                    step.Stretch.ApplyForce(new Vector2(0f, -0.05f));
                }
                // Side walls turn the body back without loss: at x 19.9 with v.x 0.2 it would
                // reach 20.1, so v.x becomes -0.2.
                if (p.x + v.x < -20f || p.x + v.x > 20f) v.x = -v.x;
                body.Velocity = v;
                body.ApplyVelocity();
                step.Rotation.ApplySpring();
                step.Stretch.ApplySpring();
            }
            int found = 0;
            for (int q = 0; q < Queries; q++)
            {
                // Centres run from -20 to 19.6 in steps of 0.4 while each window is 1 wide, so
                // neighbours overlap and a point can be counted more than once.
                float x = -20f + 40f * q / Queries;
                _low.Position = new Vector2(x - 0.5f, 0f);
                _high.Position = new Vector2(x + 0.5f, 0f);
                map.GetPoints(_low, _high, _near);
                found += _near.Count;
            }
            Found = found;
        }
    }
}
