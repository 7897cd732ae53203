/*
 * Exercises small scene components (a trigger sensor, a collision passthrough, a layer switcher
 * and a gradient quad) in an engine scope stepped at 1/50 s with gravity off. Visitor makes the
 * bodies that set off the physics cases, and Sensor makes a sensor whose events write their names
 * to a list. Physics notices arrive only as frames run, so a test places or moves its objects,
 * runs frames, then reads the result.
 */
using Engine;
using Engine.Canvas;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Testing;
using Quorvik;
using Quorvik.Utils;

namespace Pimo.Tests.Quorvik;

[Collection(EngineCollection.Name)]
public sealed class SceneUtilitiesTests : IDisposable
{
    private readonly EngineTestScope _scope = new(1f / 50f);

    /// <summary>
    /// Without gravity a visitor stays where it is put unless a test moves it or gives it a
    /// velocity. The scope is a field initialiser, so it exists before this line runs, and xUnit
    /// repeats both for each test.
    /// </summary>
    public SceneUtilitiesTests() => Physics2D.gravity = Vector2.zero;

    public void Dispose() => _scope.Dispose();

    private float _nextSensorX;

    // Each sensor stands apart from the others, so they do not sense one another.
    private (SimpleSensor sensor, List<string> fired) Sensor(SimpleSensor.EventTriggerMode mode, int events = 3)
    {
        var o = new SceneObject("sensor");
        o.transform.position = new Vector3(_nextSensorX, 0f, 0f);
        _nextSensorX += 10f;
        var sensor = o.AddComponent<SimpleSensor>();
        sensor.SetUpSensor();
        sensor.EventTrigger = mode;
        var fired = new List<string>();
        for (var i = 0; i < events; i++)
        {
            var e = new UIEvent();
            // Declared inside the loop so that each listener captures its own name; capturing the
            // loop counter instead would make them all report its final value.
            var name = "e" + i;
            e.AddListener(() => fired.Add(name));
            sensor.Events.Add(e);
        }
        return (sensor, fired);
    }

    private static SceneObject Visitor(Vector3 at, int layer = 0)
    {
        var o = new SceneObject("visitor") { layer = layer };
        o.transform.position = at;
        o.AddComponent<CircleCollider2D>().radius = 0.25f;
        o.AddComponent<Rigidbody2D>();
        return o;
    }

    [Fact]
    public void A_sensor_fires_its_events_in_turn_as_objects_of_its_layers_come_in()
    {
        var (sensor, fired) = Sensor(SimpleSensor.EventTriggerMode.OnEnter);
        // The mask admits layer 3 alone, so the visitor on layer 5 overlaps the sensor and still
        // fires nothing.
        sensor.LayerMask = 1 << 3;
        Assert.IsType<CircleCollider2D>(sensor.GetComponent<Collider2D>());
        Assert.Equal(RigidbodyType2D.Kinematic, sensor.GetComponent<Rigidbody2D>()!.bodyType);
        Visitor(new Vector3(0.2f, 0f, 0f), layer: 5);
        _scope.host.RunFrames(3);
        Assert.Empty(fired);
        // Four visits to three events show the turn wrapping round to e0. Each visitor is
        // destroyed and frames are run before the next, so that every one counts as a fresh entry.
        for (var i = 0; i < 4; i++)
        {
            var v = Visitor(Vector3.zero, layer: 3);
            _scope.host.RunFrames(2);
            EngineObject.Destroy(v);
            _scope.host.RunFrames(2);
        }
        Assert.Equal(["e0", "e1", "e2", "e0"], fired);
    }

    [Fact]
    public void While_in_a_sensor_fires_every_physics_step_and_on_exit_only_when_left()
    {
        var (_, stays) = Sensor(SimpleSensor.EventTriggerMode.WhileIn, 1);
        // The second sensor made in a test stands at x = 10, which is why the leaving visitor is
        // placed there and the staying one at the origin.
        var (_, exits) = Sensor(SimpleSensor.EventTriggerMode.OnExit, 1);
        Visitor(Vector3.zero);
        var leaving = Visitor(new Vector3(10f, 0f, 0f));
        _scope.host.RunFrames(5);
        Assert.InRange(stays.Count, 4, 5);   // one a step, after the step of entering
        Assert.Empty(exits);
        leaving.transform.position = new Vector3(10f, 30f, 0f);
        _scope.host.RunFrames(2);
        Assert.Single(exits);
    }

    [Theory]
    [InlineData(0f, new[] { 0f, 0.1f, 0.2f }, 3)]
    [InlineData(-1f, new[] { 0f, 0.1f, 0.2f }, 3)]
    [InlineData(5f, new[] { 0f, 0.1f, 0.2f }, 1)]
    [InlineData(1f, new[] { 1f, 1.5f, 2.05f, 2.6f, 3.1f }, 3)]   // at least the interval after the one before
    public void A_positive_interval_spaces_the_firings_out_from_the_last_one(float interval, float[] times, int count)
    {
        // Traced for an interval of 1: the call at 1 fires, 1.5 comes too soon, 2.05 fires, 2.6 is
        // only 0.55 later, and 3.1 fires, making three. An interval of 5 still lets the very first
        // call through, and zero or a negative one sets no limit.
        var (sensor, fired) = Sensor(SimpleSensor.EventTriggerMode.OnEnter, 1);
        sensor.MinTimeInterval = interval;
        var start = Time.time;
        foreach (var t in times)
        {
            while (Time.time < start + t) _scope.host.RunFrame();
            sensor.InvokeEvents();
        }
        Assert.Equal(count, fired.Count);
    }

    [Fact]
    public void A_sensor_without_events_fires_nothing_and_can_fire_at_start_up()
    {
        var (empty, _) = Sensor(SimpleSensor.EventTriggerMode.OnEnter, 0);
        empty.InvokeEvents();
        Assert.Equal(0, empty.CurrentEventIndex);
        var (early, fired) = Sensor(SimpleSensor.EventTriggerMode.OnEnter, 2);
        // Set before the sensor's first frame, in which the startup firing takes place; no visitor
        // is needed.
        early.DoEventsAtStartup = true;
        _scope.host.RunFrame();
        Assert.Equal(["e0"], fired);
        // An index past the end is brought back into range: with two events, 5 reads back as 1.
        early.CurrentEventIndex = 5;
        Assert.Equal(1, early.CurrentEventIndex);
    }

    /// <summary>
    /// Writes down each notice it receives as text. Stay notices can repeat, so the test asks
    /// whether a text is present rather than how often.
    /// </summary>
    private sealed class Listener : ScriptComponent
    {
        public readonly List<string> heard = [];

        protected override void OnCollisionEnter2D(Collision2D c) => heard.Add("contact began");
        protected override void OnCollisionStay2D(Collision2D c) => heard.Add("contact stays");
        protected override void OnTriggerEnter2D(Collider2D c) => heard.Add("trigger entered");
    }

    [Theory]
    [InlineData((MessageFlags)0, true, true)]
    [InlineData(MessageFlags.ContactStay, true, false)]
    [InlineData((MessageFlags)31, true, false)]   // every flag: a contact beginning still goes through
    public void A_passthrough_forwards_its_objects_notices_except_those_it_skips(MessageFlags skip, bool began, bool stays)
    {
        var target = new SceneObject("target").AddComponent<Listener>();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider2D>().size = new Vector2(1f, 1f);
        var pass = wall.AddComponent<CollisionPassthrough>();
        pass.TargetScript = target;
        pass.SkipMessages = skip;
        // The ball's radius is 0.25 and the wall reaches to x = 0.5, so they overlap from the
        // start; the leftward velocity keeps the ball pressing in, which gives stay notices time
        // to arrive.
        var ball = Visitor(new Vector3(0.5f, 0f, 0f));
        ball.GetComponent<Rigidbody2D>()!.velocity = new Vector2(-1f, 0f);
        _scope.host.RunFrames(10);
        Assert.Equal(began, target.heard.Contains("contact began"));
        Assert.Equal(stays, target.heard.Contains("contact stays"));
    }

    [Fact]
    public void A_layer_switcher_moves_only_objects_of_its_layers()
    {
        var pad = new SceneObject("pad");
        pad.AddComponent<BoxCollider2D>().isTrigger = true;
        var switcher = pad.AddComponent<CollisionLayerSwitcher>();
        // LayersToSwitchFrom is a bit mask while ChangeToLayer is a plain layer number, so layer 4
        // is written 1 << 4 but layer 9 is written 9.
        switcher.LayersToSwitchFrom = 1 << 4;
        switcher.ChangeToLayer = 9;
        var a = Visitor(Vector3.zero, 4);
        var b = Visitor(new Vector3(0.1f, 0f, 0f), 5);
        _scope.host.RunFrames(2);
        Assert.Equal((9, 5), (a.layer, b.layer));
    }

    [Fact]
    public void A_gradient_colours_its_quad_and_stops_following_changes_when_told()
    {
        var o = new SceneObject("sky");
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        var g = o.AddComponent<global::Quorvik.Utils.Gradient>();
        g.From = Color.red;
        g.To = Color.blue;
        _scope.host.RunFrame();
        var mesh = o.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal("Gradient", mesh.name);
        // In the default orientation vertices 0 and 1 take From and vertices 2 and 3 take To.
        Assert.Equal([new Color32(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 0, 255, 255), new(0, 0, 255, 255)], mesh.colors32);
        g.Orientation = GradientOrientation.Horizontal;
        g.ReverseColors();
        // No frame has run since the two changes, so they reach the same mesh at once. After the
        // swap From is blue and To is red; horizontally, vertices 0 and 3 take From and vertices 1
        // and 2 take To.
        Assert.Equal([new Color32(0, 0, 255, 255), new(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 0, 255, 255)], mesh.colors32);

        var frozen = new SceneObject("frozen").AddComponent<global::Quorvik.Utils.Gradient>();
        frozen.DisableAfterInit = true;
        _scope.host.RunFrame();
        // Changed after the first frame, when the component has already switched itself off, so
        // the mesh must keep its black first colour.
        frozen.From = Color.green;
        _scope.host.RunFrames(2);
        Assert.False(frozen.enabled);
        Assert.Equal(new Color32(0, 0, 0, 255), frozen.Mesh!.colors32[0]);
    }
}
