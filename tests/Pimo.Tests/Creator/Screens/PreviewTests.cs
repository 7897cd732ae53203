/*
 * Checks how a preview's copy of a character is given its behaviours and how it then reacts to
 * taps, edits and greetings. PreviewFixture builds the character from parts in a switched-off
 * layer. A test sets flags on the fixture, calls Prepare to run AddBehaviours and switch the layer
 * on, then steps the engine's clock and reads the driver, the reactor and the legs. The flags must
 * be set before Prepare, since AddBehaviours reads them. Time comes from the scope's simulated
 * host, so the intervals in the tests are exact spans of frames and not real waiting.
 */
using System.Reflection;
using Engine;
using Engine.Testing;
using PimoCrew;
using PimoCrew.Creator;
using PimoCrew.Creator.Views.Controls;
using PimoCrew.Rigs;
using PimoCrew.Rigs.PostProcessors;
using PimoPlayset.Core;
using PimoPlayset.Looking;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;
using static Pimo.Tests.Creator.Screens.ScreensFixtures;
using Touch = PimoTouch.Touch;

namespace Pimo.Tests.Creator.Screens;

/// <summary>A behaviour that counts its starts.</summary>
internal sealed class CountingBehaviour : ScriptComponent, IRigBehaviour
{
    /// <summary>
    /// Tests compare this with a value read earlier and not with zero, because an idle that keeps
    /// its body reaction may already have started it.
    /// </summary>
    public int activations;

    public void Activate() => activations++;

    public void Deactivate() { }

    public void UpdateBehaviour() { }
}

/// <summary>
/// A preview character made by hand: a body part with a behaviour catalog (idle with a body reaction and a face, a
/// face reaction, a look state), a face, one leg that lags behind the body, and the preview's reactor and behaviour
/// above it. Optionally the body rides in a slot of a chair.
/// </summary>
internal sealed class PreviewFixture
{
    public readonly SceneObject host;
    public readonly SceneObject layer;
    public readonly CharacterCreatorController creator;
    public readonly GrabReactor reactor;
    public readonly CharacterPreviewBehaviour behaviour;
    public readonly CrewCharacter character;
    public readonly Moveable body;
    public readonly RigBehaviourDriver driver;
    public readonly CompoundBehaviour idle, bodyReaction, faceReaction, look;
    public readonly FaceBehaviour idleFace, reactionFace;
    public readonly CountingBehaviour hop;
    public readonly Face face;
    public readonly Rotatable leg;
    public readonly RotatingMotionReactor legReactor;
    public readonly PartDriver legDriver;

    /// <summary>
    /// Wires the preview first, then the character from the root down. With mounted set, the body
    /// hangs under a slot of a chair part and not directly under the root; nothing else differs, so
    /// a test can put a changed result down to the chair.
    /// </summary>
    public PreviewFixture(bool mounted = false)
    {
        host = new SceneObject("Preview");
        creator = new SceneObject("Creator").AddComponent<CharacterCreatorController>();
        var equivalence = CreatorFixtures.Asset<ResourceEquivalenceInfo>("equivalence");
        equivalence.Rigs = [new() { RigPartInfo = CreatorFixtures.Part("body") }];
        creator.ResourceEquivalenceInfo = equivalence;
        reactor = host.AddComponent<GrabReactor>();
        behaviour = host.AddComponent<CharacterPreviewBehaviour>();
        behaviour.CharacterCreator = creator;
        behaviour.GrabReactor = reactor;
        behaviour.LegLocker = host.AddComponent<CharacterPreviewLegLock>();
        // These templates stand on objects of their own. The durations differ (1.5 and 2 seconds)
        // so that a test can tell which template a copied timeout came from.
        behaviour.FaceReactionTimeoutBehaviour = Template(1.5f);
        behaviour.EatReactionTimeoutBehaviour = Template(2f);
        var focuser = new SceneObject("Focuser template").AddComponent<LookTargetFocuser>();
        // The interval, extent and attention span are copied to the character's own components,
        // where the first test looks for the same numbers.
        focuser.Interval = 0.4f;
        focuser.ViewExtent = 3f;
        behaviour.LookTargetFocuser = focuser;
        var defocuser = new SceneObject("Defocuser template").AddComponent<LookTargetDefocuser>();
        defocuser.AttentionSpan = 2f;
        behaviour.LookTargetDefocuser = defocuser;
        // Pins the random draw to 0, so that whatever is decided by chance comes out the same on
        // each run.
        behaviour.RandomValue = () => 0f;

        // A copy is prepared while it is still switched off, before it joins the preview's layer.
        layer = Child(host, "Layer");
        layer.SetActive(false);
        var root = Child(layer, "CrewCharacter-v1");
        character = root.AddComponent<CrewCharacter>();
        // The body's parent: the root for a standing character, replaced by the chair's slot for a
        // mounted one.
        var seat = root;
        if (mounted)
        {
            var chair = Child(root, "Chair");
            chair.AddComponent<CrewPart>().Identifier = "chair";
            seat = Child(chair, "Seat");
            seat.AddComponent<CrewSlot>();
        }
        var part = Child(seat, "Body");
        part.AddComponent<CrewPart>().Identifier = "body";
        body = part.AddComponent<Moveable>();
        // Present on standing characters too. The 20 degrees show up as the leg spring's rest
        // angle in the mounted test.
        part.AddComponent<MountedRigPostProcessor>().LegTiltAngle = 20f;
        var legObject = Child(Child(part, "Legs"), "Leg");
        legObject.transform.localPosition = new Vector3(0.3f, -1f, 0f);
        leg = legObject.AddComponent<Rotatable>();
        // The reactor and driver below turn this leg when the body moves, unless the leg lock
        // switches them off.
        var spring = legObject.AddComponent<RotationSpring>();
        spring.Stiffness = 0.1f;
        spring.Damping = 0.1f;
        legReactor = legObject.AddComponent<RotatingMotionReactor>();
        legDriver = legObject.AddComponent<PartDriver>();
        face = Child(part, "Face").AddComponent<Face>();

        var behaviours = Child(part, "Behaviours");
        driver = behaviours.AddComponent<RigBehaviourDriver>();
        idle = Child(behaviours, "Idle").AddComponent<CompoundBehaviour>();
        bodyReaction = Child(behaviours, "Body Reaction").AddComponent<CompoundBehaviour>();
        hop = bodyReaction.sceneObject.AddComponent<CountingBehaviour>();
        bodyReaction.AddBehaviour(hop);
        idleFace = idle.sceneObject.AddComponent<FaceBehaviour>();
        idleFace.Face = face;
        // The idle holds both the body reaction and a face behaviour, because the test of small
        // edits watches these two leave the idle and return.
        idle.AddBehaviour(bodyReaction);
        idle.AddBehaviour(idleFace);
        faceReaction = Child(behaviours, "Face Reaction").AddComponent<CompoundBehaviour>();
        reactionFace = faceReaction.sceneObject.AddComponent<FaceBehaviour>();
        reactionFace.Face = face;
        // The words in these names matter: the expression test looks for "Oh" and expects the
        // second, and looks for "Grumpy" and finds neither.
        reactionFace.Expressions = [CreatorFixtures.Asset<FaceExpression>("Happy Smile"), CreatorFixtures.Asset<FaceExpression>("Surprised Oh")];
        faceReaction.AddBehaviour(reactionFace);
        look = Child(behaviours, "Look").AddComponent<CompoundBehaviour>();
        var catalog = behaviours.AddComponent<CrewBehaviourCatalog>();
        // The catalog's fields are not public, so they are filled by reflection. No eat reaction
        // is set, which is why the switcher's eat state is expected to be null.
        Set(catalog, "m_RigBehaviourDriver", driver);
        Set(catalog, "m_Idle", idle);
        Set(catalog, "m_BodyReaction", bodyReaction);
        Set(catalog, "m_FaceReaction", faceReaction);
        Set(catalog, "m_Look", look);
        // The character begins idle, the state in which a tap or greeting leads to a face
        // reaction.
        driver.Behaviour = idle;
    }

    private static TimeoutBehaviour Template(float seconds)
    {
        var timeout = new SceneObject("Timeout template").AddComponent<TimeoutBehaviour>();
        timeout.Duration = seconds;
        return timeout;
    }

    /// <summary>
    /// Looks the field up by name on the target's own type. A renamed field, or a private one
    /// declared in a base class, gives null and the call throws, so the fixture fails at once
    /// instead of running half wired.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(target, value);

    /// <summary>
    /// Includes inactive objects, so it also works before Prepare. The identifier filter is needed
    /// because a mounted rig has a chair part as well, and Single throws unless exactly one part
    /// matches.
    /// </summary>
    public CrewPart Part => character.GetComponentsInChildren<CrewPart>(true).Single(p => p.Identifier == "body");

    /// <summary>
    /// Adds the behaviours while the layer is still off, so that they are in place when the
    /// character's components first become active. Swapping the two lines would start the idle
    /// before it had been adjusted.
    /// </summary>
    public void Prepare()
    {
        behaviour.AddBehaviours(character);
        layer.SetActive(true);
    }
}

/// <summary>
/// Tests in one xUnit collection do not run side by side, which matters because the engine's clock
/// and systems are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PreviewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with its own scope and
    /// Dispose ends it.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_copy_takes_its_states_timeouts_face_look_behaviours_and_body_reaction_from_its_catalog()
    {
        var rig = new PreviewFixture();
        rig.behaviour.AllowInitialBodyReaction = true;
        rig.Prepare();
        var switcher = rig.driver.GetComponent<RigBehaviourSwitcher>()!;
        Assert.Same(rig.idle, switcher.IdleState);
        Assert.Same(rig.look, switcher.LookState);
        Assert.Same(rig.faceReaction, switcher.FaceReactionState);
        Assert.Null(switcher.EatReactionState);
        // The 1.5 seconds come from the face template. The timeout must also be in the compound's
        // list, as the next line checks, and not merely sit on the same object.
        Assert.Equal(1.5f, rig.faceReaction.GetComponent<TimeoutBehaviour>()!.Duration);
        Assert.Contains(rig.faceReaction.GetComponent<TimeoutBehaviour>(), rig.faceReaction.Behaviours);
        Assert.Same(rig.face, rig.reactor.Face);
        Assert.Same(rig.reactionFace, rig.reactor.FaceBehaviour);
        var focuser = rig.idle.GetComponent<LookTargetFocuser>()!;
        Assert.Same(rig.face, focuser.Face);
        Assert.Equal(0.4f, focuser.Interval);
        Assert.Equal(3f, focuser.ViewExtent);
        Assert.Same(rig.face, rig.look.GetComponent<LookTargetDefocuser>()!.Face);
        Assert.Equal(2f, rig.look.GetComponent<LookTargetDefocuser>()!.AttentionSpan);
        Assert.Same(rig.bodyReaction, rig.driver.GetComponent<BodyReactionActivator>()!.BodyReaction);
        Assert.Same(rig.driver, rig.behaviour.RigBehaviourDriver);
        // The permission lasts for one copy: it was set to true above and preparing the copy used
        // it up.
        Assert.False(rig.behaviour.AllowInitialBodyReaction);
    }

    /// <summary>
    /// Without permission both behaviours are missing from the idle right after Prepare and are
    /// back within 0.2 seconds; with permission they are there from the start.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_small_edit_the_idle_starts_without_its_body_reaction_and_face_for_a_moment(bool allow)
    {
        var rig = new PreviewFixture();
        rig.behaviour.AllowInitialBodyReaction = allow;
        rig.Prepare();
        Assert.Equal(allow, rig.idle.Behaviours.Contains(rig.bodyReaction));
        Assert.Equal(allow, rig.idle.Behaviours.Contains(rig.idleFace));
        _scope.host.RunSeconds(0.2f);
        Assert.Contains(rig.bodyReaction, rig.idle.Behaviours);
        Assert.Contains(rig.idleFace, rig.idle.Behaviours);
        // Guards against a second entry, above all when the reaction was never taken out and must
        // not be added again.
        Assert.Single(rig.idle.Behaviours, b => b == rig.bodyReaction);
    }

    [Fact]
    public void A_standing_characters_legs_stay_still_when_the_preview_is_moved()
    {
        var rig = new PreviewFixture();
        // A leg caught in mid swing: Prepare must bring it back to 0 and not freeze it at 15.
        rig.leg.Degrees = 15f;
        rig.Prepare();
        Assert.Equal(0f, rig.leg.Degrees, 3);
        Assert.False(rig.legReactor.enabled);
        Assert.False(rig.legDriver.enabled);
        for (int i = 0; i < 10; i++)
        {
            // Throws the body left and right on alternate frames, which would swing a leg whose
            // reactor was still running.
            rig.body.Velocity = new Vector2(i % 2 == 0 ? 0.5f : -0.5f, 0.3f);
            _scope.host.RunFrame();
        }
        Assert.Equal(0f, rig.leg.Degrees, 3);

        rig.behaviour.LegLocker!.Unlock(rig.Part);
        Assert.True(rig.legReactor.enabled);
        Assert.True(rig.legDriver.enabled);
    }

    [Fact]
    public void A_character_in_a_wheelchair_is_not_leg_locked_and_its_legs_tilt_at_once_after_the_first_frame()
    {
        var rig = new PreviewFixture(mounted: true);
        Assert.True(CharacterPreviewLegLock.IsMountedRig(rig.Part));
        rig.Prepare();
        Assert.True(rig.legReactor.enabled);
        // The post processor is held only until the first frame has run; after that the reference
        // is null and the tilt has been applied.
        Assert.NotNull(rig.behaviour.MountedRigPostProcessor);
        _scope.host.RunFrame();
        Assert.Null(rig.behaviour.MountedRigPostProcessor);
        Assert.Equal(20f, rig.leg.GetComponent<RotationSpring>()!.RestAngle);
        // The leg already stands at the spring's rest angle after one frame, so it has not had to
        // swing there from 0.
        Assert.Equal(20f, rig.leg.Degrees, 3);
    }

    [Fact]
    public void The_first_copy_never_greets_and_greetings_keep_their_minimum_interval()
    {
        var rig = new PreviewFixture();
        rig.behaviour.ReactionProbability = 1f;
        rig.behaviour.MinReactionInterval = 5f;
        rig.Prepare();
        // Six seconds is longer than the five-second interval, so the interval cannot be what
        // holds back the first greeting.
        _scope.host.RunSeconds(6f);
        rig.behaviour.OnNewPreviewCharacterReady(rig.character);
        Assert.Same(rig.idle, rig.driver.Behaviour);
        Assert.Equal(0f, rig.behaviour.LastReactionTime);
        rig.behaviour.OnNewPreviewCharacterReady(rig.character);
        // The character is idle: the greeting is a face reaction.
        Assert.Same(rig.faceReaction, rig.driver.Behaviour);
        float first = rig.behaviour.LastReactionTime;
        // With a minimum of 5 seconds, a copy 3 seconds after the greeting is ignored and one at
        // 5.5 seconds is greeted again. The probability of 1 rules out chance.
        _scope.host.RunSeconds(3f);
        rig.behaviour.OnNewPreviewCharacterReady(rig.character);
        Assert.Equal(first, rig.behaviour.LastReactionTime);
        _scope.host.RunSeconds(2.5f);
        rig.behaviour.OnNewPreviewCharacterReady(rig.character);
        Assert.True(rig.behaviour.LastReactionTime > first);
    }

    /// <summary>
    /// Grabs and releases with the same touch in the same frame, so the touch neither moves nor
    /// lasts.
    /// </summary>
    private void Tap(Grabbable grabbable)
    {
        var touch = new Touch { Timestamp = Time.time };
        grabbable.Grab(new SceneObject("Camera").AddComponent<Engine.Rendering.Camera>(), touch);
        grabbable.Release(touch);
    }

    [Fact]
    public void A_tap_tries_a_face_reaction_falls_back_to_the_body_and_two_taps_within_the_interval_react_once()
    {
        var rig = new PreviewFixture();
        rig.behaviour.AllowInitialBodyReaction = true;
        var grabbable = Child(rig.host, "Grab").AddComponent<Grabbable>();
        rig.reactor.Grabbable = grabbable;
        rig.Prepare();
        _scope.host.RunSeconds(1f);
        // Read after a second of idling, so that a hop from the idle itself is not counted as an
        // answer to a tap.
        int hops = rig.hop.activations;

        Tap(grabbable);
        Assert.Same(rig.faceReaction, rig.driver.Behaviour);
        Assert.False(rig.reactionFace.IgnoreAudio);
        Assert.Equal(hops, rig.hop.activations);
        // The second tap comes 0.2 seconds after the first and is dropped. The third, at 0.4
        // seconds, hops, so the dropped tap did not restart the wait.
        _scope.host.RunSeconds(0.2f);
        Tap(grabbable);
        Assert.Equal(hops, rig.hop.activations);

        // Not idle any more: the face cannot react, the body does.
        _scope.host.RunSeconds(0.2f);
        Tap(grabbable);
        Assert.Equal(hops + 1, rig.hop.activations);
        _scope.host.RunSeconds(0.2f);
        Tap(grabbable);
        Assert.Equal(hops + 1, rig.hop.activations);
    }

    [Theory]
    [InlineData("", "Happy Smile", false)]
    [InlineData("Oh", "Surprised Oh", false)]
    [InlineData("Grumpy", null, true)]
    public void An_expression_is_picked_by_a_word_and_plays_silently(string keyword, string? expected, bool warns)
    {
        // "Grumpy" matches no expression: a warning is logged, yet the face reaction still plays,
        // and silently. The expression then shown is left unchecked.
        if (warns) _scope.log.Expect(LogType.Warning, string.Format(GrabReactor.NoExpressionMessage, keyword));
        var rig = new PreviewFixture();
        rig.behaviour.AllowInitialBodyReaction = true;
        rig.Prepare();
        _scope.host.RunSeconds(1f);
        rig.behaviour.TriggerExpression(keyword);
        Assert.Same(rig.faceReaction, rig.driver.Behaviour);
        Assert.True(rig.reactionFace.IgnoreAudio);
        if (expected != null) Assert.Equal(expected, rig.reactionFace.Expression!.name);
        Assert.Equal(warns, _scope.log.Logged(LogType.Warning, string.Format(GrabReactor.NoExpressionMessage, keyword)));
    }

    [Fact]
    public void A_body_reaction_nobody_acts_on_still_holds_the_next_one_back()
    {
        var host = new SceneObject("Preview");
        var reactor = host.AddComponent<GrabReactor>();
        // Moves the clock off zero, so that a noted trigger time can be told from the initial 0.
        _scope.host.RunSeconds(1f);
        reactor.TriggerBodyReaction();
        Assert.Equal(0f, reactor.TimeLastTriggered);
        // Has no behaviours to answer the message. The reactor had no driver to send to before, so
        // nothing was noted; now the send counts although nobody acts on it. The driver is found
        // even though it was added after the first trigger.
        var silent = Child(host, "Silent").AddComponent<RigBehaviourDriver>();
        Assert.True(reactor.CanTriggerBodyReaction);
        reactor.TriggerBodyReaction();
        Assert.True(reactor.TimeLastTriggered > 0f);
        Assert.False(reactor.CanTriggerBodyReaction);
        Assert.Same(silent, Assert.Single(reactor.MessageDispatchers));
    }
}
