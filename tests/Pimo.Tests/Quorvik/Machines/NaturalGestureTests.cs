using Engine;
using Engine.Testing;
using Pimo.Sandbox;
using Quorvik.Machines.Grinder;
using Quorvik.UI;

namespace Pimo.Tests.Quorvik.Machines;

/// <summary>
/// Each machine played at its stop by one finger as a child plays it: a straight drag, a curvy one, a slow one, and the
/// hold or tap the machine takes, in rounds that know nothing of the machine's frames. Within 20 s the bed holds a load
/// and the continue arrow shows, in both looks.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class NaturalGestureTests : IDisposable
{
    private const int Fps = 60;
    /// <summary>A load the child sees: a heap in the bin, whose dirt is piled 0.8 wide where it lands.</summary>
    private const float Load = 0.15f;

    private readonly StopWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Where the finger is each frame (null: lifted), played for ever.</summary>
    private delegate IEnumerable<Vector2?> Gesture(MachineSandbox.Stop stop);

    private static IEnumerable<Vector2?> Hold(Vector2 at, float seconds)
    {
        for (var i = 0; i < (int)(seconds * Fps); i++) yield return at;
    }

    private static IEnumerable<Vector2?> Lift(float seconds)
    {
        for (var i = 0; i < (int)(seconds * Fps); i++) yield return null;
    }

    /// <summary>A drag from one point to another over some seconds, bowed sideways by <paramref name="wobble"/> (a curvy finger).</summary>
    private static IEnumerable<Vector2?> Drag(Vector2 from, Vector2 to, float seconds, float wobble = 0f)
    {
        var n = Math.Max(1, (int)(seconds * Fps));
        var along = to - from;
        var side = new Vector2(-along.y, along.x).normalized;
        for (var i = 1; i <= n; i++)
        {
            var t = i / (float)n;
            yield return Vector2.Lerp(from, to, t) + side * (wobble * MathF.Sin(t * MathF.PI * 2f));
        }
    }

    /// <summary>The finger round a circle, clockwise for a positive speed (turns a second), its radius breathing by <paramref name="wobble"/>.</summary>
    private static IEnumerable<Vector2?> Round(Vector2 hub, float radius, float turnsASecond, float seconds, float wobble = 0f)
    {
        for (var i = 0; i < (int)(seconds * Fps); i++)
        {
            var turned = i / (float)Fps * turnsASecond * MathF.PI * 2f;
            var a = MathF.PI / 2f - turned;
            var r = radius + wobble * MathF.Sin(i / (float)Fps * 5f);
            yield return hub + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    private static IEnumerable<Vector2?> Taps(Vector2 at, int count, float apart)
    {
        for (var i = 0; i < count; i++)
        {
            foreach (var p in Hold(at, 0.08f)) yield return p;
            foreach (var p in Lift(apart)) yield return p;
        }
    }

    private static IEnumerable<Vector2?> Forever(Func<IEnumerable<Vector2?>> round)
    {
        while (true)
            foreach (var p in round()) yield return p;
    }

    /// <summary>Down where the machine digs, held a moment, dragged to where it pours, held there, lifted.</summary>
    private static Gesture DigAndPour(float dragSeconds, float wobble, float holdSeconds) => stop => Forever(() =>
        Hold(stop.DigAt, holdSeconds)
            .Concat(Drag(stop.DigAt, stop.DumpAt, dragSeconds, wobble))
            .Concat(Hold(stop.DumpAt, holdSeconds))
            .Concat(Lift(0.4f)));

    private static Vector2 Hub(MachineSandbox.Stop stop) => (stop.DigAt + stop.DumpAt) / 2f;

    private static float Radius(MachineSandbox.Stop stop) => (stop.DumpAt.y - stop.DigAt.y) / 2f;

    /// <summary>The wheel turned by a finger round its hub for a few seconds, lifted a moment, and again.</summary>
    private static Gesture Turning(float turnsASecond, float wobble) => stop => Forever(() =>
        Round(Hub(stop), Radius(stop) * 0.8f, turnsASecond, 4f, wobble).Concat(Lift(0.5f)));

    /// <summary>Taps on the wheel's rim, two a second.</summary>
    private static Gesture WheelTaps => stop => Forever(() => Taps(Hub(stop) + new Vector2(Radius(stop) * 0.7f, 0f), 1, 0.42f));

    /// <summary>The drill pushed down into its mound over some seconds, held there, and lifted.</summary>
    private static Gesture DrillPush(float seconds, float holdSeconds) => stop => Forever(() =>
        Drag(stop.DumpAt, stop.DigAt, seconds).Concat(Hold(stop.DigAt, holdSeconds)).Concat(Lift(0.5f)));

    /// <summary>The drill pumped: the finger goes up and down over the mound, a round a second.</summary>
    private static Gesture DrillPump => stop => Forever(() =>
        Drag(stop.DumpAt, stop.DigAt + new Vector2(0f, 1f), 0.5f).Concat(Drag(stop.DigAt + new Vector2(0f, 1f), stop.DumpAt, 0.5f)));

    /// <summary>Taps on the drill's bit, one a second.</summary>
    private static Gesture DrillTaps => stop => Forever(() => Taps(new Vector2(stop.DigAt.x, stop.DigAt.y + 3f), 1, 0.9f));

    /// <summary>A finger held still on the field until its bomb goes off, lifted, and again a little further on.</summary>
    private static Gesture BombHolds => stop => Forever(() =>
        Hold(stop.DigAt, 2.4f).Concat(Lift(0.8f)).Concat(Hold(stop.DigAt + new Vector2(1.2f, -0.1f), 2.4f)).Concat(Lift(0.8f)));

    /// <summary>A finger held on the machine itself (its cab, then its body) until the bomb goes off, as a child holds the big machine.</summary>
    private static Gesture BombHoldsOnTheMachine => stop =>
    {
        var cab = stop.Machine.OperatorPosition!.position;
        var at = new Vector2(cab.x, cab.y);
        return Forever(() => Hold(at, 2.4f).Concat(Lift(0.8f)).Concat(Hold(at + new Vector2(0.7f, -0.6f), 2.4f)).Concat(Lift(0.8f)));
    };

    /// <summary>Quick taps on one spot of the field, four a second.</summary>
    private static Gesture BombTaps => stop => Forever(() => Taps(stop.DigAt, 1, 0.17f));

    /// <summary>
    /// The grinder's crate: once an object hangs still, the finger takes it, drags it to the hopper (over
    /// <paramref name="seconds"/>, bowed by <paramref name="wobble"/>), holds it there and lets go.
    /// </summary>
    private static Gesture CrateIntoHopper(float seconds, float wobble) => stop => Crates(stop, seconds, wobble);

    private static IEnumerable<Vector2?> Crates(MachineSandbox.Stop stop, float seconds, float wobble)
    {
        var hook = stop.Hook!;
        while (true)
        {
            while (!hook.HasObject || hook.Velocity.magnitude > 0.01f || Vector2.Distance(hook.Position, hook.RestingPosition) > 0.1f) yield return null;
            var at = hook.Position;
            foreach (var p in Drag(at, stop.DumpAt, seconds, wobble)) yield return p;
            foreach (var p in Hold(stop.DumpAt, 0.5f)) yield return p;
            foreach (var p in Lift(0.5f)) yield return p;
        }
    }

    private static readonly Dictionary<string, Gesture> Gestures = new()
    {
        ["straight"] = DigAndPour(1f, 0f, 1.2f),
        ["curvy"] = DigAndPour(1.5f, 0.8f, 1.2f),
        ["slow"] = DigAndPour(4f, 0f, 2f),
        ["turn"] = Turning(1f, 0f),
        ["turn-curvy"] = Turning(0.7f, 0.4f),
        ["turn-half"] = Turning(0.5f, 0f),
        ["turn-slow"] = Turning(0.3f, 0f),
        ["tap-wheel"] = WheelTaps,
        ["push"] = DrillPush(0.5f, 4f),
        ["push-slow"] = DrillPush(4f, 3f),
        ["pump"] = DrillPump,
        ["tap-drill"] = DrillTaps,
        ["hold"] = BombHolds,
        ["hold-machine"] = BombHoldsOnTheMachine,
        ["tap-bomb"] = BombTaps,
        ["crate"] = CrateIntoHopper(1f, 0f),
        ["crate-curvy"] = CrateIntoHopper(1.5f, 0.8f),
        ["crate-slow"] = CrateIntoHopper(4f, 0f),
    };

    public static TheoryData<string, string, bool> Plays()
    {
        var data = new TheoryData<string, string, bool>();
        void Add(string kind, params string[] gestures)
        {
            foreach (var g in gestures)
            {
                data.Add(kind, g, false);
                data.Add(kind, g, true);
            }
        }
        Add("bulldozer", "straight", "curvy", "slow");
        Add("crane", "straight", "curvy", "slow");
        Add("excavator", "straight", "curvy", "slow");
        Add("excavator2", "straight", "curvy", "slow");
        Add("spinner", "turn", "turn-curvy", "turn-slow", "tap-wheel");
        Add("spinner2", "turn", "turn-curvy", "turn-half");
        Add("drill", "push", "push-slow", "pump", "tap-drill");
        Add("explosions", "hold", "hold-machine", "tap-bomb");
        Add("grinder", "crate", "crate-curvy", "crate-slow");
        return data;
    }

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_natural_gesture_fills_the_bed_and_the_continue_arrow_shows(string kind, string gesture, bool winter)
    {
        var stop = MachineSandbox.Build(kind, false, winter);
        _world.Host.RunFrames(30);
        var down = false;
        var frames = 0;
        using var finger = Gestures[gesture](stop).GetEnumerator();
        for (; frames < 20 * Fps && !(stop.Driver.CanLeave && stop.Bed.Delivered >= Load); frames++)
        {
            finger.MoveNext();
            if (finger.Current is { } at)
            {
                if (down) _world.Input.Next.TouchMove(1, StopWorld.Screen(stop, at));
                else _world.Input.Next.TouchDown(1, StopWorld.Screen(stop, at));
                down = true;
            }
            else if (down)
            {
                _world.Input.Next.TouchUp(1);
                down = false;
            }
            _world.Host.RunFrames(1);
        }
        Assert.True(stop.Bed.Delivered >= Load, $"{kind} by {gesture}: {stop.Bed.Delivered:0.000} in the bed after {frames / (float)Fps:0.0} s");
        Assert.True(stop.Driver.CanLeave, $"{kind} by {gesture}: the arrow");
        Assert.True(ContinueButton.Current!.IsShowing || ContinueButton.Current.State != ContinueButton.States.Hidden);
        Console.WriteLine($"{kind} {gesture} {(winter ? "winter" : "summer")}: {stop.Bed.Delivered:0.00} in {frames / (float)Fps:0.0} s");
    }
}
