/*
 * Checks four small helpers of the shell, each directly on scene objects and without a built
 * project. Every test gets its own engine scope, which supplies the frame host and the log and is
 * disposed afterwards. Time-based checks step the host by hand, and expected warnings are
 * announced before the call that logs them.
 */
using Engine;
using Engine.Testing;
using PimoApp;
using PimoLocalization;
using PimoTouch;
using PimoUtils;

namespace Pimo.Tests.App;

/// <summary>The shell's small pieces: the delayed-action runner, transform effects, depth-ranked touch priorities and the shell's texts.</summary>
[Collection(EngineCollection.Name)]
public sealed class ShellUtilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so objects and time changes of one
    /// test stay out of the next.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Delay_runs_the_action_a_tenth_of_a_game_second_later_and_not_while_game_time_stands_still()
    {
        int runs = 0;
        _scope.host.RunFrames(1);
        Time.timeScale = 0f;
        CoroutineRunner.Delay(() => runs++);
        // Thirty frames would be half a second at full speed, but with a time scale of 0 no game
        // time passes and the delay must not end.
        _scope.host.RunFrames(30);
        Assert.Equal(0, runs);

        Time.timeScale = 1f;
        _scope.host.RunFrames(5); // 5/60 s of game time: not yet
        Assert.Equal(0, runs);
        // Seven frames make about 0.117 s. The sixth would land right on 0.1 s, where rounding
        // could decide, so the test steps over it.
        _scope.host.RunFrames(2);
        Assert.Equal(1, runs);
        Assert.Equal(nameof(CoroutineRunner), CoroutineRunner.Instance!.name);
        Assert.Same(CoroutineRunner.Instance, CoroutineRunner.Instance);
    }

    /// <summary>
    /// An effect with neutral values to begin with: no offset and a factor of one, so a test sets
    /// only what it wants to see.
    /// </summary>
    private sealed class Wobble : ScriptComponent, ITransformEffect
    {
        public Vector3 LocalPositionOffset { get; set; }
        public Vector3 LocalScaleFactor { get; set; } = Vector3.one;
    }

    [Fact]
    public void The_transform_is_the_base_moved_by_every_offset_and_scaled_by_every_factor()
    {
        var so = new SceneObject("Piece");
        var controller = so.AddComponent<TransformController>();

        controller.LocalPosition = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), so.transform.localPosition);
        Assert.Equal(Vector3.one, so.transform.localScale);

        so.AddComponent<Wobble>().LocalPositionOffset = new Vector3(0, 1, 0);
        var second = so.AddComponent<Wobble>();
        second.LocalPositionOffset = new Vector3(0.5f, 0, 0);
        second.LocalScaleFactor = new Vector3(2, 3, 1);
        // The effects were added after the controller, so it has to gather them again before its
        // next change. Then x is 1 + 0.5 = 1.5 and y is 2 + 1 = 3, while the scale is (1 * 2, 2 *
        // 3, 1).
        controller.RefreshEffects();
        controller.LocalScale = new Vector3(1, 2, 1);

        Assert.Equal(new Vector3(1.5f, 3, 3), so.transform.localPosition);
        Assert.Equal(new Vector3(2, 6, 1), so.transform.localScale);

        // The same value again changes nothing: the transform keeps what someone else set.
        so.transform.localPosition = Vector3.zero;
        controller.LocalScale = new Vector3(1, 2, 1);
        Assert.Equal(Vector3.zero, so.transform.localPosition);
    }

    [Fact]
    public void Elements_of_the_depth_group_get_touch_priorities_in_their_order_above_the_base()
    {
        var groupObject = new SceneObject("Stack");
        var group = groupObject.AddComponent<DepthGroup>();
        groupObject.AddComponent<DepthGroupTouchAreaPrioritizer>().BasePriority = 10;

        var back = Element("Back", withArea: true);
        var plain = Element("Plain", withArea: false);
        var front = Element("Front", withArea: true);
        group.AddElement(back);
        group.AddElement(plain);
        group.AddElement(front);

        // Back is at place 0 and gets 10 + 0. Plain has no touch area but still takes place 1, so
        // Front gets 10 + 2 = 12.
        Assert.Equal(10, back.GetComponent<TouchArea>()!.Priority);
        Assert.Equal(12, front.GetComponent<TouchArea>()!.Priority);

        // Once disabled, the prioritizer must ignore both changes of depth and the removal, so
        // Front keeps its 12.
        groupObject.GetComponent<DepthGroupTouchAreaPrioritizer>()!.enabled = false;
        group.SetElementDepth(front, -5f);
        group.RemoveElement(back);
        group.SetElementDepth(front, -6f);
        Assert.Equal(12, front.GetComponent<TouchArea>()!.Priority);
    }

    /// <summary>
    /// The touch area is added before the element, so it is already there when the element joins a
    /// group.
    /// </summary>
    private static DepthGroupElement Element(string name, bool withArea)
    {
        var so = new SceneObject(name);
        if (withArea) so.AddComponent<TouchArea>();
        return so.AddComponent<DepthGroupElement>();
    }

    [Fact]
    public void The_shells_texts_come_from_its_table_in_the_locale_and_a_missing_key_gives_the_default_with_a_warning()
    {
        PimoCore.Resources.AssetGuidResolver.Install();
        // The default "x" differs from the real text, so a lookup that fell back would be noticed.
        Assert.Equal("Close", PimoApp.LocalizationUtil.GetString("NavigateToErrorSceneController.Button.Close", "x", new Locale("en-US", [new Language("en-US")])));
        Assert.NotEqual("Close", PimoApp.LocalizationUtil.GetString("NavigateToErrorSceneController.Button.Close", "x", new Locale("fr-FR", [new Language("fr-FR")])));

        _scope.log.Expect(LogType.Warning, "Could not get string for key: No.Such.Key");
        // The arguments are put into the default as well, so {0} becomes 3 even though the key was
        // not found.
        Assert.Equal("fallback 3", PimoApp.LocalizationUtil.GetStringFormat("No.Such.Key", "fallback {0}", 3));
    }
}
