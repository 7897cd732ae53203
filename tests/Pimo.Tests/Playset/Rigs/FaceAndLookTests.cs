/*
 * Exercises a face (eye, pupil, mouth and the expressions put on it) and the behaviours that
 * choose what a character looks at. Small builders make the scene: MakeFace assembles a face from
 * box meshes, and Looker wires a whole critter whose driver runs either an idle focuser or a look
 * state. The tests then call behaviours by hand, or advance host frames and the driver together
 * through Step, and read back meshes, indices, angles or the running state. Nested helpers such as
 * Watcher and ProviderFor act as members whose calls or choices are known. The engine scope
 * supplies the frames and the captured log.
 */
using Engine;
using Engine.Rendering;
using Engine.Testing;
using PimoPlayset.Core;
using PimoPlayset.Looking;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Playset.Rigs;

/// <summary>
/// The engine keeps global state, such as the clock read through Engine.Time, so the class joins
/// the shared collection: xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class FaceAndLookTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this scope, its host and its
    /// log belong to one case and are given back in Dispose.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The comparison is strict, so a difference equal to the tolerance fails. NaN fails too, since
    /// a comparison with NaN is false.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds a rectangle centred on the origin from two triangles that share the diagonal from
    /// corner 0 to corner 2. The centring matters to the pupil test, where the room on either side
    /// must be the same.
    /// </summary>
    private static Mesh Box(float width, float height)
    {
        var mesh = new Mesh();
        mesh.vertices = [new(-width / 2, -height / 2, 0), new(width / 2, -height / 2, 0), new(width / 2, height / 2, 0), new(-width / 2, height / 2, 0)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        // The bounds are computed once the vertices are in place, so that width and height can be
        // read from the mesh.
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Each call makes a new mouth mesh, so a test can tell by reference which expression is on the
    /// face even though the boxes have equal sizes. No mesh is set for the eye or the pupil.
    /// </summary>
    private static FaceExpression Expression(string name)
    {
        var e = ScriptableAsset.CreateInstance<FaceExpression>();
        e.name = name;
        e.SetMesh(FacePartKey.Mouth, Box(1f, 0.2f));
        return e;
    }

    /// <summary>
    /// Hangs a keyed part below the parent without keeping its world position, so it sits at the
    /// parent's origin. A null mesh is allowed and leaves the part empty.
    /// </summary>
    private static FacePart Part(SceneObject parent, string name, FacePartKey key, Mesh? mesh)
    {
        var so = new SceneObject(name);
        so.transform.SetParent(parent.transform, false);
        so.AddComponent<MeshFilter>().sharedMesh = mesh;
        var part = so.AddComponent<FacePart>();
        part.Key = key;
        return part;
    }

    /// <summary>
    /// The eye is 2 by 3 and the pupil 0.5 by 0.5, which leaves the centred pupil (2 - 0.5) / 2 =
    /// 0.75 to each side and (3 - 0.5) / 2 = 1.25 up and down. The mouth starts without a mesh, so
    /// whatever it shows later came from an expression.
    /// </summary>
    private static (Face face, Eye eye, FacePart mouth) MakeFace(FaceExpression? transition = null)
    {
        var so = new SceneObject("face");
        var eyeObject = new SceneObject("eye");
        eyeObject.transform.SetParent(so.transform, false);
        var eye = eyeObject.AddComponent<Eye>();
        eye.Shape = Part(eyeObject, "white", FacePartKey.Eye, Box(2f, 3f));
        eye.Pupil = Part(eyeObject, "pupil", FacePartKey.Pupil, Box(0.5f, 0.5f));
        var mouth = Part(so, "mouth", FacePartKey.Mouth, null);
        var face = so.AddComponent<Face>();
        face.Transition = transition;
        return (face, eye, mouth);
    }

    /// <summary>
    /// The goal is the look vector scaled by the free room on each axis: (0, -0.5) gives -0.5 *
    /// 1.25 = -0.625 on y, and (1, 0) gives 0.75 on x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1.25f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0.75f, 0f)]
    [InlineData(0f, -0.5f, 0f, -0.625f)]
    public void A_pupil_heads_for_the_room_the_eye_shape_leaves_it(float lx, float ly, float gx, float gy)
    {
        var (_, eye, _) = MakeFace();
        Vector2 goal = eye.CalculateTargetPupilOffset(new Vector2(lx, ly));
        Near(gx, goal.x);
        Near(gy, goal.y);
        // Starting from zero makes the single step readable: one call covers 0.3 of the way to the
        // goal, so a goal of 1.25 puts the pupil at 0.375.
        eye.Pupil!.LocalPosition = Vector2.zero;
        eye.ApplyLookVector(new Vector2(lx, ly));
        Near(0.3f * gx, eye.Pupil.LocalPosition.x);
        Near(0.3f * gy, eye.Pupil.LocalPosition.y);
    }

    /// <summary>
    /// The timestamp marks the last real change of expression. Neither a repeat of the shown
    /// expression nor the face's own transition expression may move it, though the transition does
    /// replace the mesh.
    /// </summary>
    [Fact]
    public void Applying_the_shown_expression_again_changes_nothing_and_the_transition_keeps_the_timestamp()
    {
        var blink = Expression("blink");
        var (face, _, mouth) = MakeFace(blink);
        var happy = Expression("happy");
        face.ApplyExpression(happy, true);
        Assert.Same(happy.GetMesh(FacePartKey.Mouth), mouth.Mesh);
        float stamp = face.ExpressionTimestamp;
        // Time has to pass here, or a timestamp wrongly taken again could equal the old one and
        // the check would prove nothing.
        _scope.host.RunFrames(2);
        face.ApplyExpression(happy, true);
        Assert.Equal(stamp, face.ExpressionTimestamp);
        face.ApplyExpression(blink, true);
        Assert.Same(blink.GetMesh(FacePartKey.Mouth), mouth.Mesh);
        Assert.Equal(stamp, face.ExpressionTimestamp);
    }

    /// <summary>
    /// Puts the behaviour on an object of its own, outside the face's hierarchy, so the face has to
    /// be assigned. The order of the expressions given is the order that Cycle walks.
    /// </summary>
    private FaceBehaviour Behaviour(Face face, FaceBehaviour.FaceExpressionMode mode, params FaceExpression[] expressions)
    {
        var behaviour = new SceneObject("face behaviour").AddComponent<FaceBehaviour>();
        behaviour.Face = face;
        behaviour.ExpressionMode = mode;
        behaviour.Expressions = expressions;
        behaviour.IgnoreAudio = true;
        return behaviour;
    }

    /// <summary>
    /// Cycle moves on by one at each activation and wraps after the last, so the fourth activation
    /// of three expressions shows index 0 again.
    /// </summary>
    [Fact]
    public void Cycled_expressions_walk_the_list_and_random_ones_never_repeat()
    {
        var (face, _, _) = MakeFace();
        var list = new[] { Expression("a"), Expression("b"), Expression("c") };
        var cycle = Behaviour(face, FaceBehaviour.FaceExpressionMode.Cycle, list);
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            cycle.Activate();
            seen.Add(cycle.ExpressionIndex);
            cycle.Deactivate();
        }
        Assert.Equal([0, 1, 2, 0], seen);

        // Two expressions are the hardest case: without repeats the picks must alternate.
        // Independent even picks would get through the nine comparisons between successive picks
        // only once in 512 runs.
        var random = Behaviour(face, FaceBehaviour.FaceExpressionMode.Random, list[0], list[1]);
        // No valid index is -1, so the first comparison also checks that the activation has chosen
        // something.
        int last = -1;
        for (int i = 0; i < 10; i++)
        {
            random.Activate();
            Assert.NotEqual(last, random.ExpressionIndex);
            last = random.ExpressionIndex;
            random.Deactivate();
        }
    }

    /// <summary>
    /// An expression set beforehand wins over the list at activation. The index stays at -1, the
    /// value before any pick, so the list has not been advanced.
    /// </summary>
    [Fact]
    public void A_preset_expression_shows_at_activation_without_moving_the_list()
    {
        var (face, _, _) = MakeFace();
        var behaviour = Behaviour(face, FaceBehaviour.FaceExpressionMode.Cycle, Expression("a"));
        var hungry = Expression("hungry");
        behaviour.Expression = hungry;
        behaviour.Activate();
        Assert.Same(hungry, behaviour.Expression);
        Assert.Equal(-1, behaviour.ExpressionIndex);
    }

    /// <summary>
    /// With a duration of 0.3 the change has two halves: the old face up to 0.15 s, the transition
    /// expression up to 0.3 s, and the new expression from then on. The loop runs to 0.45 s to see
    /// the last stage as well.
    /// </summary>
    [Fact]
    public void An_expression_change_keeps_the_old_face_for_the_first_half_then_blinks_then_shows_the_new_one()
    {
        var blink = Expression("blink");
        var (face, _, _) = MakeFace(blink);
        var old = Expression("old");
        face.ApplyExpression(old, true);
        var happy = Expression("happy");
        var behaviour = Behaviour(face, FaceBehaviour.FaceExpressionMode.Cycle, happy);
        face.TransitionDuration = 0.3f;
        behaviour.Activate();
        var shown = new List<(float t, string name)>();
        while (behaviour.TimeSinceActivated < 0.45f)
        {
            // The time and the name are recorded after the update and before the next frame, so
            // both belong to the same moment. Reading the time after RunFrame would shift the
            // samples against the limits below.
            behaviour.UpdateBehaviour();
            shown.Add((behaviour.TimeSinceActivated, face.Expression!.name));
            _scope.host.RunFrame();
        }
        Assert.All(shown, s => Assert.Equal(s.t <= 0.15f ? "old" : s.t <= 0.3f ? "blink" : "happy", s.name));
        // The check over the samples would also hold if none fell into a stage, so these two make
        // sure that the blink and the new face were really seen.
        Assert.Contains(shown, s => s.name == "blink");
        Assert.Contains(shown, s => s.name == "happy");
    }

    /// <summary>
    /// With no transition expression, the middle stage has nothing to apply. The updates keep
    /// passing through that stage, yet the warning may appear in the log only once.
    /// </summary>
    [Fact]
    public void A_face_without_a_transition_expression_says_so_once()
    {
        var (face, _, _) = MakeFace();
        face.ApplyExpression(Expression("old"), true);
        var behaviour = Behaviour(face, FaceBehaviour.FaceExpressionMode.Cycle, Expression("a"));
        face.TransitionDuration = 1f;
        // The warning is announced to the log before the activation that leads to it.
        _scope.log.Expect(LogType.Warning, "Attempt to apply a null FaceExpression was made on Face face");
        behaviour.Activate();
        for (int i = 0; i < 80; i++)
        {
            _scope.host.RunFrame();
            behaviour.UpdateBehaviour();
        }
        Assert.Single(_scope.log.messages, m => m.text.Contains("null FaceExpression"));
    }

    /// <summary>
    /// Objects placed below this one can find the map through their ancestors: a target parented
    /// here and activated turns up in it without being given the map.
    /// </summary>
    private static LookTargetMap Map() => new SceneObject("scene").AddComponent<LookTargetMap>();

    /// <summary>
    /// A bare target with no scene object behind it, for tests where position is the only thing
    /// that counts. It reports itself active throughout, so activity never explains a rejection.
    /// </summary>
    private sealed class Target(float x, float y) : ILookTarget
    {
        public Vector2 Position { get; set; } = new(x, y);

        public bool IsActive => true;
    }

    /// <summary>
    /// The face stands at the origin, so left and right are both at distance 1 and the first in the
    /// list wins, while high is about 5 away. An excluded target is passed over even when it is the
    /// only candidate, which gives null.
    /// </summary>
    [Fact]
    public void The_focuser_picks_the_nearest_target_the_first_of_equals_and_never_the_excluded_one()
    {
        var map = Map();
        var focuser = new SceneObject("focuser").AddComponent<LookTargetFocuser>();
        focuser.transform.SetParent(map.transform, false);
        var (face, _, _) = MakeFace();
        focuser.Face = face;
        var left = new Target(-1f, 0f);
        var right = new Target(1f, 0f);
        var high = new Target(0.2f, 5f);
        Assert.Same(left, focuser.GetClosestTarget([left, right, high]));
        Assert.Same(high, focuser.GetClosestTarget([high]));
        var excluded = new SceneObject("cup").AddComponent<GrabbedLookTarget>();
        focuser.ExcludeTarget = excluded;
        Assert.Null(focuser.GetClosestTarget([excluded]));
        // A negative extent is raised to 0 and not rejected.
        focuser.ViewExtent = -2f;
        Assert.Equal(0f, focuser.ViewExtent);
        // The garden counts in pixels: a view of a few hundred units is kept as it is.
        focuser.ViewExtent = 420f;
        Assert.Equal(420f, focuser.ViewExtent);
    }

    /// <summary>
    /// Builds a critter with two states: a focuser as the idle state, and a compound of eye
    /// tracking and a defocuser as the look state. Everything hangs below the rig, and the rig
    /// below the map, because neither the map nor the switcher is handed to the parts explicitly.
    /// The driver starts in the idle state.
    /// </summary>
    private (RigBehaviourDriver driver, RigBehaviourSwitcher switcher, LookTargetDefocuser defocuser, EyeTrackingLookBehaviour look, Face face) Looker(LookTargetMap map)
    {
        var rig = new SceneObject("critter");
        rig.transform.SetParent(map.transform, false);
        rig.AddComponent<RigDriver>();
        var driver = rig.AddComponent<RigBehaviourDriver>();
        var switcher = rig.AddComponent<RigBehaviourSwitcher>();
        var (face, _, _) = MakeFace();
        face.transform.SetParent(rig.transform, false);
        var idle = new SceneObject("idle");
        idle.transform.SetParent(rig.transform, false);
        var focuser = idle.AddComponent<LookTargetFocuser>();
        focuser.Face = face;
        focuser.ViewExtent = 3f;
        focuser.Interval = 0.1f;
        var lookObject = new SceneObject("look");
        lookObject.transform.SetParent(rig.transform, false);
        var look = lookObject.AddComponent<EyeTrackingLookBehaviour>();
        look.Face = face;
        var defocuser = lookObject.AddComponent<LookTargetDefocuser>();
        defocuser.Face = face;
        defocuser.ViewExtent = 3f;
        defocuser.Interval = 0.1f;
        // The span lies between two and three check intervals of 0.1 s, so the third missed check
        // is the one that exceeds it. The release test depends on these numbers.
        defocuser.AttentionSpan = 0.25f;
        var lookState = lookObject.AddComponent<CompoundBehaviour>();
        lookState.AddBehaviour(look);
        lookState.AddBehaviour(defocuser);
        switcher.IdleState = focuser;
        switcher.LookState = lookState;
        driver.Behaviour = focuser;
        return (driver, switcher, defocuser, look, face);
    }

    /// <summary>
    /// Walks the full round: idle until the focuser notices the cup, looking for as long as the cup
    /// is a target, and idle again once it has been missing long enough.
    /// </summary>
    [Fact]
    public void A_held_target_in_view_is_looked_at_and_once_released_the_look_ends_after_the_attention_span()
    {
        var map = Map();
        var (driver, switcher, defocuser, look, _) = Looker(map);
        var cup = new SceneObject("cup");
        // The cup is sqrt(5), about 2.24, from the face at the origin and so inside the extent of
        // 3. The position is set first and kept through the parenting by passing true.
        cup.transform.position = new Vector3(2f, 1f, 0f);
        cup.transform.SetParent(map.transform, true);
        var target = cup.AddComponent<GrabbedLookTarget>();
        target.Activate();
        Assert.True(target.IsActive);

        int frames = 0;
        while (driver.Behaviour == switcher.IdleState && frames++ < 60) Step(driver);
        Assert.Same(switcher.LookState, driver.Behaviour);
        Assert.Same(target, look.Target);
        // The fixed step turns the limit into frames: the focuser has four of its 0.1 s intervals
        // to find the cup.
        Assert.True(frames <= 0.1f / Engine.Time.fixedDeltaTime * 4f);

        // Many more checks go by here with the target still present, so the attention span must
        // not run out while the target is in view.
        for (int i = 0; i < 60; i++) Step(driver);
        Assert.Same(switcher.LookState, driver.Behaviour);

        target.Deactivate();
        // The release is timed on the fixed clock. The frame counter goes on from the first loop
        // and only keeps the second one from running forever.
        float released = Engine.Time.fixedTime;
        while (driver.Behaviour == switcher.LookState && frames++ < 300) Step(driver);
        Assert.Same(switcher.IdleState, driver.Behaviour);
        float after = Engine.Time.fixedTime - released;
        // Missing time grows one interval per check: three checks pass 0.3 > 0.25, the fourth sends the defocus.
        Assert.True(after >= 0.3f && after <= 0.55f, $"defocused {after} s after the release");
        // The total stays at three intervals, so the check that sends the defocus adds nothing to
        // it.
        Assert.Equal(0.3f, defocuser.AttentionTime, 3);
    }

    /// <summary>
    /// The distance must be smaller than the extent of 3 set in Looker: 3 is out and 2.999 is in.
    /// The face is put at the origin so that the target's x is the distance itself.
    /// </summary>
    [Fact]
    public void A_target_exactly_at_the_view_extent_is_out_of_view()
    {
        var (_, _, defocuser, _, face) = Looker(Map());
        face.transform.position = Vector3.zero;
        Assert.False(defocuser.IsTargetInView(new Target(3f, 0f)));
        Assert.True(defocuser.IsTargetInView(new Target(2.999f, 0f)));
    }

    /// <summary>
    /// The frame comes first so that the clock has advanced when the driver updates its behaviour.
    /// Calling the driver by hand gives one such update for each step.
    /// </summary>
    private void Step(RigBehaviourDriver driver)
    {
        _scope.host.RunFrame();
        driver.UpdateDriver();
    }

    /// <summary>
    /// The target enters the first map through the explicit Activate and not by being held. On the
    /// change of map it must leave the old one, but since the grabbable was never grabbed it must
    /// not enter the new one.
    /// </summary>
    [Fact]
    public void A_target_given_a_new_map_leaves_the_old_one_and_joins_the_new_one_only_while_held()
    {
        var first = Map();
        var second = Map();
        var cup = new SceneObject("cup");
        cup.transform.SetParent(first.transform, false);
        cup.AddComponent<Moveable>();
        var grabbable = cup.AddComponent<Grabbable>();
        var target = cup.AddComponent<GrabbedLookTarget>();
        target.Grabbable = grabbable;
        target.Activate();
        Assert.True(first.Contains(target));
        target.Map = second;
        Assert.False(first.Contains(target));
        Assert.False(second.Contains(target));
    }

    /// <summary>
    /// Each look closes 0.2 of the gap to the goal, here the limit of 10 degrees: 2, then 2 + 0.2 *
    /// 8 = 3.6, then 3.6 + 0.2 * 6.4 = 4.88. Coordinates of equal sign tilt the head to the
    /// positive side and of opposite signs to the negative; with y at 0 there is no tilt.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, new[] { 2f, 3.6f, 4.88f })]
    [InlineData(-10f, -10f, new[] { 2f, 3.6f, 4.88f })]
    [InlineData(-10f, 10f, new[] { -2f, -3.6f, -4.88f })]
    [InlineData(10f, 0f, new[] { 0f, 0f, 0f })]
    public void The_head_tilts_toward_a_diagonal_target_and_not_toward_one_straight_beside(float x, float y, float[] angles)
    {
        var (face, _, _) = MakeFace();
        var so = new SceneObject("look");
        var faceBehaviour = so.AddComponent<FaceBehaviour>();
        faceBehaviour.Face = face;
        var look = so.AddComponent<LookBehaviour>();
        var head = new SceneObject("head");
        head.AddComponent<Rotatable>();
        var spring = head.AddComponent<RotationSpring>();
        look.HeadSpring = spring;
        look.HeadAngleLimit = 10f;
        look.HeadAngleResponse = 0.2f;
        // The targets lie far beyond this distance, so the look is at full strength and the goal
        // is the whole limit.
        look.MaxLookDistance = 1f;
        foreach (float expected in angles)
        {
            look.LookAt(new Vector2(x, y));
            Near(expected, spring.RestAngle);
        }
        // The head itself has been turned as well as the spring's rest angle, without a frame
        // being run. Deactivating then sets the rest angle back to 0.
        Near(angles[^1], head.GetComponent<Rotatable>()!.Degrees);
        look.Deactivate();
        Assert.Equal(0f, spring.RestAngle);
    }

    /// <summary>
    /// Two hats halve the goal twice, from 10 to 2.5 degrees. The steps of 0.2 then give 0.5, 0.5 +
    /// 0.2 * 2 = 0.9 and 0.9 + 0.2 * 1.6 = 1.22.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 2f, 3.6f, 4.88f })]
    [InlineData(2, new[] { 0.5f, 0.9f, 1.22f })]
    public void A_head_tilting_look_halves_its_tilt_for_each_piece_worn_on_the_head(int hats, float[] angles)
    {
        var (face, _, _) = MakeFace();
        var so = new SceneObject("look");
        face.transform.SetParent(so.transform, false);
        var head = new SceneObject("head");
        head.AddComponent<Rotatable>();
        var spring = head.AddComponent<RotationSpring>();
        var hatSocket = Sockets.PieceFixture.MakeSocket("hat place", so.transform);
        // Each hat goes onto the socket of the one before, so the hats form a stack. The modifier
        // is given only the lowest socket and has to count upwards from there.
        var worn = hatSocket;
        for (int i = 0; i < hats; i++)
        {
            var hat = Sockets.PieceFixture.MakePiece($"hat {i}");
            worn.Attach(hat);
            worn = hat.Socket!;
        }
        so.AddComponent<OccupiedSocketHeadTiltingModifier>().Socket = hatSocket;
        var look = so.AddComponent<HeadTiltingLookBehaviour>();
        look.HeadSpring = spring;
        // The test sets neither value, so these are the component's own defaults, and the expected
        // angles rest on them. The face is not assigned either: it is found below the look's
        // object.
        Assert.Equal(10f, look.HeadAngleLimit);
        Assert.Equal(0.2f, look.HeadAngleResponse);
        Assert.Same(face, look.Face);
        foreach (float expected in angles)
        {
            look.LookAt(new Vector2(10f, 10f));
            Near(expected, spring.RestAngle);
        }
        Near(angles[^1], head.GetComponent<Rotatable>()!.Degrees);
        look.Deactivate();
        Assert.Equal(0f, spring.RestAngle);
    }

    /// <summary>
    /// The target would give a tilt of 2 degrees if there were a face. Two calls are needed to show
    /// that the second one stays silent.
    /// </summary>
    [Fact]
    public void A_head_tilting_look_without_a_face_keeps_the_head_straight_and_says_so_once()
    {
        var head = new SceneObject("head");
        head.AddComponent<Rotatable>();
        var spring = head.AddComponent<RotationSpring>();
        var look = new SceneObject("faceless").AddComponent<HeadTiltingLookBehaviour>();
        look.HeadSpring = spring;
        _scope.log.Expect(LogType.Warning, "faceless has no face to look from");
        look.LookAt(new Vector2(10f, 10f));
        look.LookAt(new Vector2(10f, 10f));
        Assert.Equal(0f, spring.RestAngle);
        Assert.Single(_scope.log.messages, m => m.text.Contains("no face to look from"));
    }

    /// <summary>
    /// The three components get the same treatment: the missing face makes them do nothing, and the
    /// second round of the loop must add no second warning.
    /// </summary>
    [Fact]
    public void A_focuser_defocuser_or_edible_provider_missing_its_face_does_nothing_and_says_so_once()
    {
        var map = Map();
        var (driver, switcher, defocuser, _, _) = Looker(map);
        var focuser = (LookTargetFocuser)switcher.IdleState!;
        focuser.Face = null;
        defocuser.Face = null;
        // At 0.5 the target is well inside the extent of 3, so only the missing face can explain
        // why it is not focused.
        var near = new Target(0.5f, 0f);
        map.AddPoint(near);
        _scope.log.Expect(LogType.Warning, "[LookTargetFocuser]");
        _scope.log.Expect(LogType.Warning, "[LookTargetDefocuser]");
        _scope.log.Expect(LogType.Warning, "[EdibleLookBehaviourProvider]");
        var provider = new SceneObject("provider").AddComponent<EdibleLookBehaviourProvider>();
        for (int i = 0; i < 2; i++)
        {
            focuser.Scan();
            Assert.Same(focuser, driver.Behaviour);
            Assert.False(defocuser.IsTargetInView(near));
            Assert.Null(provider.GetBehaviour(near));
        }
        Assert.Single(_scope.log.messages, m => m.text.Contains("[LookTargetFocuser]"));
        Assert.Single(_scope.log.messages, m => m.text.Contains("[LookTargetDefocuser]"));
        Assert.Single(_scope.log.messages, m => m.text.Contains("[EdibleLookBehaviourProvider]"));
    }

    /// <summary>
    /// The first target is on the left and selects curious, the second is on the right and selects
    /// hungry. The log must show the old member stopped, then the new one started, then the new one
    /// updated.
    /// </summary>
    [Fact]
    public void A_conditional_look_whose_target_changes_while_active_activates_its_new_members_before_updating_them()
    {
        var log = new List<string>();
        var so = new SceneObject("conditional");
        var hungry = so.AddComponent<BehaviourTests.Noted>();
        // The log entries use the component's name, so it is set to tell this member from the
        // other.
        hungry.name = "hungry";
        hungry.Log = log;
        var curious = new SceneObject("curious").AddComponent<BehaviourTests.Noted>();
        curious.Log = log;
        curious.transform.SetParent(so.transform, false);
        var conditional = so.AddComponent<ConditionalLookBehaviour>();
        so.AddComponent<ProviderFor>().Set(hungry, true);
        curious.sceneObject.AddComponent<ProviderFor>().Set(curious, false);
        conditional.Target = At(-1f);
        conditional.Activate();
        conditional.UpdateBehaviour();
        conditional.Target = At(1f);
        conditional.UpdateBehaviour();
        Assert.Equal(["curious+", "curious", "curious-", "hungry+", "hungry"], log);
    }

    /// <summary>A look member that notes its operations and keeps the target it was given.</summary>
    public sealed class Watcher : ScriptComponent, ILookBehaviour
    {
        public List<string>? Log { get; set; }

        public ILookTarget? Target { get; set; }

        /// <summary>
        /// A plus marks an activation, a minus a deactivation, and the bare name an update. Without
        /// a log nothing is noted.
        /// </summary>
        public void Activate() => Log?.Add(name + "+");

        public void Deactivate() => Log?.Add(name + "-");

        public void UpdateBehaviour() => Log?.Add(name);
    }

    /// <summary>
    /// The members are mixed on purpose: two take a look target, one is an ordinary behaviour, one
    /// is null and one is no behaviour at all. Only the look members receive the target, while the
    /// ordinary one still runs in its place in the order.
    /// </summary>
    [Fact]
    public void A_compound_look_hands_its_target_to_every_look_member_and_runs_its_members_in_order()
    {
        var log = new List<string>();
        var so = new SceneObject("look");
        Watcher Member(string name)
        {
            var w = new SceneObject(name).AddComponent<Watcher>();
            w.Log = log;
            return w;
        }
        var head = Member("head");
        var eyes = Member("eyes");
        var face = new SceneObject("face").AddComponent<BehaviourTests.Noted>();
        face.Log = log;
        var compound = so.AddComponent<CompoundLookBehaviour>();
        compound.AddBehaviour(head);
        compound.AddBehaviour(face);
        // A null is not stored, as the count of one at the end shows.
        compound.AddBehaviour(null);
        compound.AddBehaviour(eyes);
        compound.AddBehaviour(so.AddComponent<Moveable>()); // not a behaviour: passed over

        var cup = At(2f);
        compound.Target = cup;
        Assert.Same(cup, head.Target);
        Assert.Same(cup, eyes.Target);
        Assert.Same(cup, compound.Target);
        compound.Activate();
        compound.UpdateBehaviour();
        compound.Deactivate();
        Assert.Equal(["head+", "face+", "eyes+", "head", "face", "eyes", "head-", "face-", "eyes-"], log);

        Assert.Same(head, compound.RemoveBehaviour<ILookBehaviour>()); // from the front
        Assert.Same(eyes, compound.RemoveBehaviour<ILookBehaviour>());
        // The ordinary behaviour is still in the list at this point but is no look member, so the
        // typed removal finds nothing and returns null.
        Assert.Null(compound.RemoveBehaviour<ILookBehaviour>());
        compound.RemoveBehaviour(face);
        Assert.Single(compound.Behaviours); // the body left
    }

    /// <summary>
    /// Makes a target on the x axis with neither map nor grabbable, which is enough where only its
    /// position or identity is used.
    /// </summary>
    private static GrabbedLookTarget At(float x)
    {
        var so = new SceneObject("thing");
        so.transform.position = new Vector3(x, 0f, 0f);
        return so.AddComponent<GrabbedLookTarget>();
    }

    /// <summary>
    /// Offers its behaviour for targets on one side only, so two of them with opposite flags never
    /// answer for the same target.
    /// </summary>
    public sealed class ProviderFor : ScriptComponent, IConditionalLookBehaviourProvider
    {
        private IRigBehaviour? _behaviour;
        private bool _right;

        public void Set(IRigBehaviour behaviour, bool right)
        {
            _behaviour = behaviour;
            _right = right;
        }

        /// <summary>
        /// Zero counts as the left side, because only x above 0 is right. A null target gets no
        /// behaviour from either side.
        /// </summary>
        public IRigBehaviour? GetBehaviour(ILookTarget? target) => target != null && (target.Position.x > 0) == _right ? _behaviour : null;
    }

    /// <summary>
    /// The grabbable is added after the target and handed over through the property, so the
    /// assignment itself has to connect the two. Grab and Release then switch the target on and
    /// off, with no Activate call from the test.
    /// </summary>
    [Fact]
    public void A_grabbable_given_to_an_enabled_target_makes_it_a_target_while_held()
    {
        var map = Map();
        var cup = new SceneObject("cup");
        cup.transform.SetParent(map.transform, false);
        cup.AddComponent<Moveable>();
        var target = cup.AddComponent<GrabbedLookTarget>();
        var grabbable = cup.AddComponent<Grabbable>();
        target.Grabbable = grabbable;
        var camera = new SceneObject("camera").AddComponent<Camera>();
        var finger = new PimoTouch.Touch { Position = Vector2.zero };
        grabbable.Grab(camera, finger);
        Assert.True(target.IsActive);
        grabbable.Release(finger);
        Assert.False(target.IsActive);
    }
}
