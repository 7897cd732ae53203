using Engine.Physics2D;
using Engine.Testing;
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

/// <summary>A pile at rest on ground that listens and changes: what each step keeps and what it makes anew.</summary>
[Collection(EngineCollection.Name)]
public class RestingPileTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private sealed class GroundEar : ScriptComponent
    {
        public readonly List<Collision2D> enters = new();
        public readonly HashSet<Collision2D> stays = new(ReferenceEqualityComparer.Instance);
        public int stayCalls;
        public float lastStayNormalY;

        protected override void OnCollisionEnter2D(Collision2D collision) => enters.Add(collision);

        protected override void OnCollisionStay2D(Collision2D collision)
        {
            stayCalls++;
            stays.Add(collision);
            lastStayNormalY = collision.GetContact(0).normal.y;
        }
    }

    private (EdgeCollider2D edge, List<Rigidbody2D> balls) Pile(int count)
    {
        var ground = new SceneObject("ground");
        var edge = ground.AddComponent<EdgeCollider2D>();
        edge.points = [new(-6f, 0f), new(-2f, 0f), new(2f, 0f), new(6f, 0f)];
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            var ball = new SceneObject("ball");
            ball.transform.position = new Vector3(-4.5f + i * 1f, 0.3f, 0f);
            ball.AddComponent<CircleCollider2D>().radius = 0.25f;
            balls.Add(ball.AddComponent<Rigidbody2D>());
        }
        return (edge, balls);
    }

    [Fact]
    public void Staying_in_touch_refills_one_record_per_pair_and_allocates_nothing()
    {
        var (edge, _) = Pile(8);
        var ear = edge.sceneObject.AddComponent<GroundEar>();
        _scope.host.RunSeconds(2f);
        Assert.Equal(8, ear.enters.Count);
        var firstEnter = ear.enters[0];

        int callsBefore = ear.stayCalls;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scope.host.RunSeconds(1f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ear.stayCalls - callsBefore >= 8 * 40, $"{ear.stayCalls - callsBefore} stay callbacks");
        Assert.Equal(8, ear.stays.Count); // the same one back for each pair, step after step
        Assert.Equal(-1f, ear.lastStayNormalY, 1e-3f); // from the ball towards the ground
        Assert.Equal(0, allocated);
        // An enter callback was lent the same record: the pair's one, refilled since.
        Assert.Contains(firstEnter, ear.stays);
        Assert.Equal(8, ear.enters.Distinct().Count());
    }

    // A ball shot into a sleeping row: the solver wakes the balls it pushes in the very step it pushes them,
    // and their new places must reach their transforms in that step too.
    // The solver's island takes room for every body of the world at each step, and grew it (a new array for the
    // bodies, their speeds and places) whenever the world held more than ever before: loose dirt poured in. A world
    // has the room from its start, so the island steps a world of a hundred and fifty more bodies in it.
    [Fact]
    public void A_world_holding_more_bodies_than_ever_steps_them_in_the_room_its_solver_had_from_the_start()
    {
        var (_, balls) = Pile(8);
        _scope.host.RunSeconds(0.5f);
        var island = PhysicsWorld2D.world.Island;
        var room = island.Bodies;
        var flying = new List<Rigidbody2D>();
        for (var i = 0; i < 150; i++)
        {
            var ball = new SceneObject("ball");
            ball.transform.position = new Vector3(20f + i % 15 * 3f, 10f + i / 15 * 3f, 0f);
            ball.AddComponent<CircleCollider2D>().radius = 0.25f;
            var body = ball.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            body.velocity = new Vector2(1f, 0f);
            flying.Add(body);
        }
        _scope.host.RunSeconds(0.1f);
        Assert.Same(room, island.Bodies);
        // They were solved, and the pile still rests on the ground.
        Assert.All(flying, b => Assert.InRange(b.position.x - b.transform.position.x, -0.01f, 0.01f));
        Assert.InRange(flying[0].position.x, 20.05f, 20.15f);
        Assert.All(balls, b => Assert.InRange(b.position.y, 0.2f, 0.3f));
    }

    // A particle of loose dirt put back in its pool for the first time keeps its solver shape for its next use, and a
    // query over the pile finds more shapes than any before it: neither makes garbage.
    [Fact]
    public void A_first_switch_off_and_a_query_over_more_shapes_than_ever_make_no_garbage()
    {
        var (_, balls) = Pile(8);
        var pile = new List<Rigidbody2D>(40);
        for (var i = 0; i < 40; i++)
        {
            var ball = new SceneObject("heaped");
            ball.transform.position = new Vector3(30f + i % 8 * 0.6f, 0.3f + i / 8 * 0.6f, 0f);
            ball.AddComponent<CircleCollider2D>().radius = 0.25f;
            var body = ball.AddComponent<Rigidbody2D>();
            body.gravityScale = 0f;
            pile.Add(body);
        }
        _scope.host.RunSeconds(0.2f);
        var found = new Collider2D[64];
        Assert.Equal(1, P.OverlapCircleNonAlloc(balls[0].position, 0.1f, found));
        // Another ball has been switched off and on, so the scene's own lists have room for that.
        balls[5].sceneObject.SetActive(false);
        balls[5].sceneObject.SetActive(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int inPile = P.OverlapCircleNonAlloc(new Vector2(32f, 1.5f), 4f, found);
        long mid = GC.GetAllocatedBytesForCurrentThread() - before;
        balls[3].sceneObject.SetActive(false);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (mid, allocated));
        Assert.Equal(40, inPile);
        // Back in play, it rests where it was.
        balls[3].sceneObject.SetActive(true);
        _scope.host.RunSeconds(0.2f);
        Assert.InRange(balls[3].position.y, 0.2f, 0.3f);
    }

    [Fact]
    public void A_ball_shot_into_a_sleeping_row_moves_it_and_the_transforms_follow_at_once()
    {
        var (_, balls) = Pile(6);
        // Pressed together, so each rests against the next.
        for (var i = 0; i < balls.Count; i++) balls[i].transform.position = new Vector3(-1.2f + i * 0.48f, 0.3f, 0f);
        _scope.host.RunSeconds(3f);
        Assert.All(balls, b => Assert.True(b.IsSleeping()));
        var before = balls.Select(b => b.transform.position).ToList();

        balls[0].velocity = new Vector2(15f, 0f);
        for (var frame = 0; frame < 30; frame++)
        {
            _scope.host.RunFrames(1);
            Assert.All(balls, b => Assert.True(Vector2.Distance(b.position, b.transform.position) < 1e-3f,
                $"frame {frame}: the body is at {b.position}, its transform at {b.transform.position}"));
        }
        Assert.True(Vector3.Distance(balls[^1].transform.position, before[^1]) > 0.2f, "the far end of the row did not move");
    }

    [Fact]
    public void Ground_whose_points_change_in_place_carries_what_rests_on_it_both_ways()
    {
        var (edge, balls) = Pile(4);
        _scope.host.RunSeconds(3f);
        Assert.All(balls, b => Assert.True(b.IsSleeping()));
        var points = new List<Vector2>();
        edge.GetPoints(points);

        // Same number of points, so the chain is rewritten in place: raised a little, then lowered far.
        for (var i = 0; i < points.Count; i++) points[i] += new Vector2(0f, 0.1f);
        Assert.True(edge.SetPoints(points));
        Assert.Equal(0.1f, edge.bounds.center.y, 1e-4f);
        _scope.host.RunSeconds(1f);
        Assert.All(balls, b => Assert.InRange(b.position.y, 0.33f, 0.37f));

        for (var i = 0; i < points.Count; i++) points[i] += new Vector2(0f, -2.1f);
        Assert.True(edge.SetPoints(points));
        _scope.host.RunSeconds(2f);
        Assert.All(balls, b => Assert.InRange(b.position.y, -1.8f, -1.7f));
    }
}

