/*
 * Follows a piece along a SocketSlide: it is attached to one of the fixed slide sockets, carried
 * down a Bezier path by a moving socket, then launched into the landing socket. A helper builds
 * the slide with its curve, its two templates and its settings, and the tests step frames by hand
 * to catch the piece at the stage they need. They check the spacing of the slide sockets, the
 * launch velocity, a grab halfway down and the refusal of a second slide for the same piece.
 */
using Engine;
using Engine.Testing;
using PimoCore.Depth;
using PimoPlayset.Core;
using PimoPlayset.Sockets;
using PimoSignalFlow;
using static Pimo.Tests.Playset.Sockets.PieceFixture;

namespace Pimo.Tests.Playset.Sockets;

[Collection(EngineCollection.Name)]
public sealed class SlideTests : IDisposable
{
    private readonly EngineTestScope _scope = new();
    private readonly Socket _landing;

    /// <summary>
    /// The landing socket is well away from the path's end at (6, 0). A piece still near (6, 0)
    /// after landing has therefore been attached without being moved to the socket.
    /// </summary>
    public SlideTests() => _landing = MakeSocket("Lawn", position: new Vector2(8f, -4f));

    public void Dispose() => _scope.Dispose();

    /// <summary>A slide from (0, 4) down to (6, 0), its templates and its landing socket.</summary>
    private SocketSlide Slide(float density, float socketPathLength)
    {
        var so = new SceneObject("Slide");
        // Kept inactive until the path, templates and numbers are set, since the slide needs them
        // when it is switched on at the end. One frame is run after that before the slide is
        // handed out.
        so.SetActive(false);
        so.AddComponent<Layer>();
        var path = new SceneObject("Path");
        path.transform.SetParent(so.transform, false);
        var curve = path.AddComponent<CubicBezierCurve>();
        // The curve starts at the first point and ends at the last. The second and third lie level
        // with their nearest ends, so the path is flat at the top and at the bottom.
        var controls = new[] { new Vector2(0f, 4f), new Vector2(2f, 4f), new Vector2(3f, 0f), new Vector2(6f, 0f) };
        var marks = new List<Transform?>();
        for (int i = 0; i < 4; i++)
        {
            var c = new SceneObject("Control " + i);
            c.transform.SetParent(path.transform, false);
            c.transform.position = new Vector3(controls[i].x, controls[i].y, 0f);
            marks.Add(c.transform);
        }
        curve.SetControls(marks);
        var slide = so.AddComponent<SocketSlide>();
        slide.SlidePath = curve;
        slide.Density = density;
        slide.SocketPathLength = socketPathLength;
        slide.Acceleration = 6f;
        slide.FinishXVelocity = 1f;
        slide.FinishYVelocity = 0.5f;
        slide.LeftSlideSocket = _landing;

        var socketTemplate = new SceneObject("Slide socket template");
        // Templates stay inactive so that they do not act as live sockets in the scene themselves.
        socketTemplate.SetActive(false);
        socketTemplate.AddComponent<Layer>();
        // This socket sits on a child of its template, whereas the moving one sits on the template
        // object itself. Code that looks at a slide socket's copy by name must therefore go to the
        // parent.
        var inner = new SceneObject("Socket");
        inner.transform.SetParent(socketTemplate.transform, false);
        inner.AddComponent<Socket>();
        slide.SlideSocketTemplate = socketTemplate;

        var movingTemplate = new SceneObject("Moving socket template");
        movingTemplate.SetActive(false);
        movingTemplate.AddComponent<Layer>();
        movingTemplate.AddComponent<Moveable>();
        movingTemplate.AddComponent<Socket>();
        slide.MovingSocketTemplate = movingTemplate;
        so.SetActive(true);
        _scope.host.RunFrames(1);
        return slide;
    }

    /// <summary>
    /// Density 2 gives steps of 0.5, and 1 is no longer before the length, so 0 and 0.5 remain.
    /// Density 4 with length 0.6 gives 0, 0.25 and 0.5, as 0.75 is past it. Density 0 has no step
    /// to take and still gives one socket at the start.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, new[] { 0f, 0.5f })]
    [InlineData(4f, 0.6f, new[] { 0f, 0.25f, 0.5f })]
    [InlineData(0f, 1f, new[] { 0f })]
    public void Slide_sockets_sit_at_steps_of_one_over_the_density_before_the_socket_path_length(float density, float length, float[] progress)
    {
        var slide = Slide(density, length);
        Assert.Equal(progress.Length, slide.SlideSockets.Count);
        for (int i = 0; i < progress.Length; i++)
        {
            Vector2 expected = slide.PointAt(progress[i]);
            Vector3 at = slide.SlideSockets[i].transform.position;
            Assert.Equal(expected.x, at.x, 3);
            Assert.Equal(expected.y, at.y, 3);
            Assert.Equal("SlideSocket", slide.SlideSockets[i].transform.parent!.name);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_piece_put_on_the_slide_rides_down_its_path_and_is_launched_into_the_landing_socket(float randomMultiplier)
    {
        var slide = Slide(2f, 1f);
        slide.RandomVelocityMultiplier = randomMultiplier;
        var apple = MakePiece("Apple", position: slide.PointAt(0f));
        slide.SlideSockets[0].Attach(apple);
        // By now the piece has passed from the fixed socket to a moving one.
        _scope.host.RunFrames(2);
        Assert.Single(slide.MovingSockets);
        var moving = slide.MovingSockets[0];
        Assert.Same(moving, apple.Socketable!.Socket);
        float lastX = apple.Moveable!.Position.x;
        _scope.host.RunFrames(10);
        Assert.True(apple.Moveable.Position.x > lastX, "it moves down the path");

        // The moving body's last velocity along the path is what the launch is made of.
        var carrier = moving.GetComponent<Moveable>()!;
        Vector2 last = default;
        // The bound of 600 frames makes a slide that does not finish fail at the checks below
        // instead of looping forever.
        for (int i = 0; i < 600 && apple.Socketable.Socket != _landing; i++)
        {
            _scope.host.RunFrames(1);
            // The carrier is gone once the slide ends, so its velocity is read while it lives and
            // the value from its last frame is kept.
            if (carrier.IsAlive()) last = carrier.Velocity;
        }

        Assert.Same(_landing, apple.Socketable.Socket);
        Assert.Empty(slide.MovingSockets);
        Assert.Empty(slide.Slides);
        // The finish velocities are 1 along x and 0.5 along y, both times the same 1 + r, r drawn from [0, multiplier].
        Vector2 launch = apple.Moveable.Velocity;
        // Both parts are divisors below. The path runs flat at its end, so the y part is small and
        // has to be checked against zero.
        Assert.True(last.x > 0f && MathF.Abs(last.y) > 1e-5f, last.ToString());
        // Takes the finish velocity and the last velocity out again, leaving the factor 1 + r for
        // each axis. With last.y = -0.2 and r = 0.25, launch.y is -0.125 and ry = -0.125 / -0.1 =
        // 1.25.
        float rx = launch.x / (1f * last.x), ry = launch.y / (0.5f * last.y);
        Assert.Equal(rx, ry, 3);
        if (randomMultiplier == 0f) Assert.Equal(1f, rx, 4);
        else Assert.InRange(rx, 1.0001f, 1f + randomMultiplier); // a drawn r of exactly 0 would be a fluke
        Assert.Equal(6f, apple.Moveable.Position.x, 1);
        Assert.Equal(0f, apple.Moveable.Position.y, 1);
    }

    [Fact]
    public void A_piece_grabbed_off_mid_slide_stops_its_slide_and_can_slide_again()
    {
        var slide = Slide(2f, 1f);
        var apple = MakePiece("Apple", position: slide.PointAt(0f));
        slide.SlideSockets[0].Attach(apple);
        _scope.host.RunFrames(8);
        Assert.Single(slide.Slides);
        var hand = MakeSocket("Hand");

        // Attached to the hand without a detach first. The slide and its moving socket must be
        // gone at once, before another frame runs.
        hand.Attach(apple);
        Assert.Empty(slide.Slides);
        Assert.Empty(slide.MovingSockets);
        // Gives a slide that was not really stopped the time to pull the piece back out of the
        // hand.
        _scope.host.RunFrames(30);
        Assert.Same(hand, apple.Socketable!.Socket);

        // The second slide socket is halfway along the path, so the new slide begins there and not
        // at the top.
        slide.SlideSockets[1].Attach(apple);
        _scope.host.RunFrames(3);
        Assert.Single(slide.Slides);
        Assert.Same(slide.MovingSockets[0], apple.Socketable.Socket);
    }

    [Fact]
    public void A_second_attach_of_a_sliding_piece_is_refused_with_a_warning()
    {
        var slide = Slide(2f, 1f);
        var apple = MakePiece("Apple");
        slide.SlideSockets[0].Attach(apple);
        // The attach above has already started a slide without a frame being run, so the direct
        // call below is the second one and logs this warning.
        _scope.log.Expect(LogType.Warning, "Socketable Apple is already sliding!");
        slide.Slide(slide.SlideSockets[1], apple);
        Assert.Single(slide.Slides);
    }
}
