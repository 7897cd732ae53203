/*
 * Moves or switches off box colliders between engine frames and compares the trigger callbacks
 * that were recorded. Box makes an object with a collider, a Rigidbody if asked for, and an Ear
 * that writes each callback and the other collider's name into a list. Every change is followed by
 * at least one frame before the lists are read, because the callbacks are raised while the host
 * runs.
 */
using Engine.Physics;
using Engine.Testing;

namespace Engine.Tests.Physics;

/// <summary>3D trigger notices: a trigger box and a body-carried box, moved into, through and out of each other.</summary>
[Collection(EngineCollection.Name)]
public class Triggers3DTests : IDisposable
{
    private readonly EngineTestScope _scope = new(0.02f);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// One list takes the three kinds of callback, so their order is kept and a test can check the
    /// first and last entries.
    /// </summary>
    private sealed class Ear : ScriptComponent
    {
        public readonly List<string> heard = [];

        protected override void OnTriggerEnter(Collider other) => heard.Add("enter " + other.name);

        protected override void OnTriggerStay(Collider other) => heard.Add("stay " + other.name);

        protected override void OnTriggerExit(Collider other) => heard.Add("exit " + other.name);
    }

    private static (BoxCollider box, Ear ear) Box(string name, Vector3 at, bool trigger, bool body)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        if (body) o.AddComponent<Rigidbody>();
        return (box, o.AddComponent<Ear>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_is_heard_entering_staying_and_leaving_on_both_sides()
    {
        var (_, gate) = Box("gate", Vector3.zero, trigger: true, body: false);
        var (crate, crateEar) = Box("crate", new Vector3(5f, 0f, 0f), trigger: false, body: true);
        _scope.host.RunFrame();
        Assert.Empty(gate.heard);

        crate.GetComponent<Rigidbody>()!.position = new Vector3(0.5f, 0f, 0f);
        // Two frames, so that a stay can follow the enter before the crate is taken out again.
        _scope.host.RunFrame();
        _scope.host.RunFrame();
        // The crate went in through its Rigidbody and leaves through its transform; both ways of
        // moving it have to be noticed.
        crate.transform.position = new Vector3(5f, 0f, 0f);
        _scope.host.RunFrame();

        // Distinct drops the repeated stays, whose number is not part of the check.
        Assert.Equal(["enter crate", "stay crate", "exit crate"], gate.heard.Distinct());
        Assert.Equal("enter crate", gate.heard[0]);
        Assert.Equal("exit crate", gate.heard[^1]);
        Assert.Equal(["enter gate", "stay gate", "exit gate"], crateEar.heard.Distinct());
    }

    [Fact]
    public void Without_a_body_on_either_side_or_with_the_layers_kept_apart_nothing_is_heard()
    {
        var (_, gate) = Box("gate", Vector3.zero, trigger: true, body: false);
        // Rock and ghost both overlap the gate, each silent for its own reason: rock and gate have
        // no body between them, while ghost has one but its layer is ignored against the gate's.
        Box("rock", new Vector3(0.2f, 0f, 0f), trigger: false, body: false);
        var (ghost, _) = Box("ghost", new Vector3(-0.2f, 0f, 0f), trigger: false, body: true);
        ghost.sceneObject.layer = 7;
        Engine.Physics.Physics.IgnoreLayerCollision(0, 7);
        _scope.host.RunFrames(3);
        Assert.Empty(gate.heard);
    }

    [Fact]
    public void A_collider_switched_off_inside_a_trigger_is_heard_leaving()
    {
        // The body is on the trigger this time and the crate has none, so one body on either side
        // is enough.
        var (_, gate) = Box("gate", Vector3.zero, trigger: true, body: true);
        var (crate, _) = Box("crate", Vector3.zero, trigger: false, body: false);
        _scope.host.RunFrame();
        crate.enabled = false;
        _scope.host.RunFrame();
        Assert.Equal("exit crate", gate.heard[^1]);
        // The exit is heard once; further frames with the crate still off must add nothing.
        var count = gate.heard.Count;
        _scope.host.RunFrames(2);
        Assert.Equal(count, gate.heard.Count);
    }
}
