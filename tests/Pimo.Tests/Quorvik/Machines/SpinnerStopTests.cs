using Engine;
using Engine.Rendering;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik.Machines.Spinner;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// The spinner's wheel of scoops at its stop, as the road builds it (the sandbox's stop is the road's builder): left
/// alone after its start-up kick, or turned by a finger round its hub, its buckets stay over the road and its pile
/// stays a heap of dirt.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SpinnerStopTests : IDisposable
{
    private const int Fps = 60;

    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_buckets_pass_over_the_road_and_the_pile_stands_as_a_heap_without_spires(bool turned, bool winter)
    {
        var stop = MachineSandbox.Build("spinner", false, winter);
        var wheel = ((SpinnerController)stop.Machine).Spinner!;
        var pile = stop.Pit!;
        _world.Host.RunFrames(2);
        var hub = wheel.Transform.position;
        var buckets = wheel.Scoops.Select(s => s.GetComponentsInChildren<MeshRenderer>().Single(r => r.sceneObject.name == "SpinnerScoop")).ToList();
        var (lowest, spire, spireAt, spireFrame) = (float.MaxValue, 0f, 0f, 0);
        for (var frame = 0; frame < 10 * Fps; frame++)
        {
            if (turned)
            {
                // A turn a second, clockwise, round the hub.
                var a = MathF.PI / 2f - frame / (float)Fps * MathF.PI * 2f;
                var at = StopWorld.Screen(stop, new Vector2(hub.x, hub.y) + 1.6f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
                if (frame == 0) _world.Input.Next.TouchDown(1, at);
                else _world.Input.Next.TouchMove(1, at);
            }
            _world.Host.RunFrames(1);
            foreach (var bucket in buckets) lowest = Math.Min(lowest, bucket.bounds.min.y);
            // A spire: a column standing more than 0.4 over both of the columns 0.3 to either side of it.
            foreach (var strip in pile.GroundMeshes!)
            {
                var t = strip.TargetSurfaceLevel;
                for (var i = 3; i < strip.ColumnCount - 3; i++)
                {
                    var over = t[i] - Math.Max(t[i - 3], t[i + 3]);
                    if (over > spire) (spire, spireAt, spireFrame) = (over, strip.Transform.TransformPoint(strip.Vertices[2 * i]).x - hub.x, frame);
                }
            }
        }
        if (turned) _world.Input.Next.TouchUp(1);
        Assert.True(lowest >= MachineSandbox.RoadLevel, $"a bucket's lowest edge came {MachineSandbox.RoadLevel - lowest:0.00} into the road");
        Assert.True(spire <= 0.4f, $"a spire {spire:0.00} tall {spireAt:0.0} from the hub at {spireFrame / (float)Fps:0.0} s");
        Assert.True(stop.Bed.Delivered > 0.1f, $"the scoops still fill the bin: {stop.Bed.Delivered:0.00}");
    }
}
