using Engine;
using Engine.Testing;
using PimoApp.TitleScreen;
using Standalone.Title.Effect;

namespace Pimo.Tests.TitleScreen;

[Collection(EngineCollection.Name)]
public sealed class RotateAndBobTests
{
    private static T Rocker<T>(Vector3 at, float maxVelocity = 2f, float maxScale = 3f) where T : RotateAndBobBase
    {
        var boat = new SceneObject("Boat");
        boat.transform.localPosition = at;
        var rock = boat.AddComponent<T>();
        rock.RotationSine = new SinusoidParams(3f, 0.2f, 0f);
        rock.BobSine = new SinusoidParams(0.05f, 0.5f, 0f);
        rock.MaxVelocity = maxVelocity;
        rock.MaxVelocityAmpScale = maxScale;
        return rock;
    }

    /// <summary>The view-axis angle as a signed number of degrees.</summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    [Theory]
    [InlineData(0f, 0.2f, 0f, 0f, 0f)]
    [InlineData(3f, 0.2f, 0f, 1.25f, 3f)]
    [InlineData(3f, 0.2f, 0f, 3.75f, -3f)]
    [InlineData(2f, 1f, 0.25f, 0f, 2f)]
    [InlineData(-1f, 0.5f, 0.5f, 0.5f, 1f)]
    public void A_sine_is_amplitude_times_the_sine_of_its_phase_and_frequency_in_cycles(float amplitude, float frequency, float phase, float time, float expected) =>
        Assert.Equal(expected, new SinusoidParams(amplitude, frequency, phase).Evaluate(time), 4);

    [Theory]
    [InlineData(1, 0.9271f, 0.03536f)]
    [InlineData(5, 3f, -0.03536f)]
    [InlineData(10, 0f, 0.05f)]
    [InlineData(15, -3f, -0.03536f)]
    public void A_boat_at_rest_rocks_and_bobs_along_the_two_sines_about_where_it_stood(int quarterSeconds, float angle, float bob)
    {
        using var scope = new EngineTestScope(0.25f);
        // The swell is off, so nothing but the sines moves it.
        var rock = Rocker<BoatRock>(new Vector3(2f, 1f, 0f), maxVelocity: 0f);
        scope.host.RunFrames(quarterSeconds);
        Assert.Equal(quarterSeconds * 0.25f, rock.ActiveTime, 4);
        Assert.Equal(angle, Signed(rock.transform.localEulerAngles.z), 3);
        Assert.Equal(2f, rock.transform.localPosition.x, 5);
        Assert.Equal(1f + bob, rock.transform.localPosition.y, 4);
        Assert.Equal(1f, rock.AmpScale);
        Assert.Equal(Vector3.zero, rock.LastPosition);
    }

    [Fact]
    public void Moving_sideways_swells_the_waves_and_the_spring_settles_them_back_at_rest()
    {
        using var scope = new EngineTestScope(1f / 60f);
        // First seen away from the origin: the first frame reads a large sideways speed, so the swell aims at its maximum.
        var rock = Rocker<Branding.Menagro.RotateAndBob>(new Vector3(1f, 0f, 0f));
        scope.host.RunFrames(1);
        Assert.Equal(0.96875f, rock.AmpScaleVelocity, 5);
        Assert.Equal(1.016146f, rock.AmpScale, 5);
        Assert.Equal(new Vector3(1f, 0f, 0f), rock.LastPosition);
        scope.host.RunFrames(600);
        // Settled: only the rocking itself still tilts the bob a little off the vertical.
        Assert.InRange(rock.AmpScale, 0.97f, 1.03f);

        // Carried sideways by its parent at a steady unit a second, beyond the speed of the full swell.
        var carrier = new SceneObject("Water");
        rock.transform.SetParent(carrier.transform, false);
        for (int i = 0; i < 240; i++)
        {
            carrier.transform.position += new Vector3(1f / 60f, 0f, 0f);
            scope.host.RunFrames(1);
        }
        Assert.Equal(3f, rock.AmpScale, 1);
        Assert.Equal(rock.AmpScale * rock.BobSine.Evaluate(rock.ActiveTime), rock.transform.localPosition.y, 5);
        scope.host.RunFrames(600);
        // Settled: only the rocking itself still tilts the bob a little off the vertical.
        Assert.InRange(rock.AmpScale, 0.97f, 1.03f);

        // The bob is vertical: moving up and down is no sideways speed.
        var still = Rocker<Ulmara.RotateAndBob>(Vector3.zero);
        scope.host.RunFrames(120);
        Assert.InRange(still.AmpScale, 0.97f, 1.03f);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(2f, 0f)]
    [InlineData(-1f, 3f)]
    public void No_maximum_speed_or_scale_switches_the_swell_off(float maxVelocity, float maxScale)
    {
        using var scope = new EngineTestScope(1f / 60f);
        var rock = Rocker<Bramlo.RotateAndBob>(new Vector3(5f, 0f, 0f), maxVelocity, maxScale);
        scope.host.RunFrames(10);
        Assert.Equal(1f, rock.AmpScale);
        Assert.Equal(Vector3.zero, rock.LastPosition);
    }

    [Fact]
    public void A_frame_that_takes_no_time_leaves_the_swell_as_it_was()
    {
        using var scope = new EngineTestScope(1f / 60f);
        var rock = Rocker<BoatRock>(new Vector3(1f, 0f, 0f));
        scope.host.RunFrames(1);
        float scale = rock.AmpScale;
        rock.Step(0f);
        Assert.Equal(scale, rock.AmpScale);
        Assert.False(float.IsNaN(rock.transform.localPosition.y));
    }
}
