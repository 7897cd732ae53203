/*
 * Pins how AudioAnimation looks up its cues by frame, and the limits it puts on its frame rate and
 * frame count. Each test makes its own asset and shares nothing.
 */
using Engine;
using PimoAudio;

namespace Pimo.Tests.Audio;

public sealed class AudioAnimationTests
{
    private static AudioAnimationElement Cue(int frame, string guid) => new() { FrameIndex = frame, GUID = guid };

    [Fact]
    public void Cues_are_found_by_frame_in_authoring_order_within_the_frame_count_it_was_built_with()
    {
        var animation = ScriptableAsset.CreateInstance<AudioAnimation>();
        Assert.Empty(animation.ElementsAt(0));
        animation.FrameCount = 4;
        // With a frame count of 4 only frames 0 to 3 are covered, so the cues at -1 and 4 cannot
        // be found.
        animation.Elements = [Cue(2, "a"), Cue(-1, "negative"), Cue(2, "b"), Cue(4, "past the end"), Cue(0, "c")];
        Assert.Equal(["a", "b"], animation.ElementsAt(2).Select(e => e.GUID));
        Assert.Equal(["c"], animation.ElementsAt(0).Select(e => e.GUID));
        Assert.Empty(animation.ElementsAt(1));
        Assert.Empty(animation.ElementsAt(4));
        Assert.Empty(animation.ElementsAt(-1));
        Assert.NotSame(animation.ElementsAt(2), animation.ElementsAt(2));

        // A later frame count does not rebuild the table; new elements do.
        animation.FrameCount = 10;
        Assert.Empty(animation.ElementsAt(4));
        // Writing back the same elements is enough to rebuild, and frame 4 now lies within the
        // count of 10.
        animation.Elements = animation.Elements;
        Assert.Equal(["past the end"], animation.ElementsAt(4).Select(e => e.GUID));
    }

    /// <summary>
    /// Both values have a floor of 1, but 100 is cut to 60 only for the rate.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(100, 60, 100)]
    [InlineData(-5, 1, 1)]
    [InlineData(24, 24, 24)]
    public void Frame_rate_and_frame_count_keep_to_their_limits(int written, int framesPerSecond, int frameCount)
    {
        var animation = ScriptableAsset.CreateInstance<AudioAnimation>();
        animation.FramesPerSecond = written;
        animation.FrameCount = written;
        Assert.Equal((framesPerSecond, frameCount), (animation.FramesPerSecond, animation.FrameCount));
    }
}
