/*
 * Checks the assets that carry physics and time settings between the engine and a title. Pull
 * copies the engine's values into an asset and Push writes them back; the static defaults are
 * snapshots taken before a title opens and pushed when it closes. Engine2D, Engine3D and
 * EngineTime capture the engine's state as arrays, so a test can compare the whole state before
 * and after. The engine's settings are global, so the tests rely on the scope and on running in
 * sequence.
 */
using Engine;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Testing;
using PimoApp.Content;
using PimoCore.Resources;

namespace Pimo.Tests.App;

[Collection(EngineCollection.Name)]
public sealed class EngineSettingsTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>Every 2D setting the settings asset carries, and every ordered layer pair, as the engine holds them now.</summary>
    private static object[] Engine2D()
    {
        // The order of the values is fixed, so two captures can be compared element by element. A
        // setting added to the asset must be added here too, or its loss would go unnoticed.
        var values = new List<object>
        {
            Physics2D.gravity, Physics2D.velocityIterations, Physics2D.positionIterations, Physics2D.velocityThreshold,
            Physics2D.maxLinearCorrection, Physics2D.maxAngularCorrection, Physics2D.maxTranslationSpeed, Physics2D.maxRotationSpeed,
            Physics2D.defaultContactOffset, Physics2D.baumgarteScale, Physics2D.baumgarteTOIScale, Physics2D.timeToSleep,
            Physics2D.linearSleepTolerance, Physics2D.angularSleepTolerance, Physics2D.queriesHitTriggers, Physics2D.queriesStartInColliders,
        };
        // 32 by 32 gives 1024 ordered pairs, so a matrix that is restored in one direction only
        // would also show.
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                values.Add(Physics2D.GetIgnoreLayerCollision(a, b));
        return values.ToArray();
    }

    private static object[] Engine3D()
    {
        var values = new List<object>
        {
            Physics.gravity, Physics.bounceThreshold, Physics.sleepThreshold, Physics.defaultContactOffset,
            Physics.defaultSolverIterations, Physics.queriesHitTriggers,
        };
        for (int a = 0; a < 32; a++)
            for (int b = 0; b < 32; b++)
                values.Add(Physics.GetIgnoreLayerCollision(a, b));
        return values.ToArray();
    }

    private static object[] EngineTime() => [Time.fixedDeltaTime, Time.maximumDeltaTime, Time.timeScale];

    /// <summary>Project settings that differ from the engine's defaults in every value, with a scattering of ignored pairs.</summary>
    private static void SetProjectSettings()
    {
        Physics2D.gravity = new Vector2(0.5f, -20f);
        Physics2D.velocityIterations = 11;
        Physics2D.positionIterations = 7;
        Physics2D.velocityThreshold = 0.25f;
        Physics2D.maxLinearCorrection = 0.3f;
        Physics2D.maxAngularCorrection = 9f;
        Physics2D.maxTranslationSpeed = 50f;
        Physics2D.maxRotationSpeed = 180f;
        Physics2D.defaultContactOffset = 0.02f;
        Physics2D.baumgarteScale = 0.3f;
        Physics2D.baumgarteTOIScale = 0.6f;
        Physics2D.timeToSleep = 0.7f;
        Physics2D.linearSleepTolerance = 0.03f;
        Physics2D.angularSleepTolerance = 3f;
        Physics2D.queriesHitTriggers = false;
        Physics2D.queriesStartInColliders = false;
        Physics.gravity = new Vector3(1f, -3f, 2f);
        Physics.bounceThreshold = 4f;
        Physics.sleepThreshold = 0.5f;
        Physics.defaultContactOffset = 0.03f;
        Physics.defaultSolverIterations = 9;
        Physics.queriesHitTriggers = false;
        // Includes a layer paired with itself, the outer layers 0 and 31, and pairs with the
        // higher number first.
        foreach (var (a, b) in new[] { (0, 0), (2, 5), (31, 7), (8, 16), (31, 31), (13, 12) })
        {
            Physics2D.IgnoreLayerCollision(a, b, true);
            // Swaps the arguments, so the 3D engine gets the same pairs in the other order.
            Physics.IgnoreLayerCollision(b, a, true);
        }
        Time.fixedDeltaTime = 1f / 30f;
        Time.maximumDeltaTime = 0.25f;
        Time.timeScale = 0.5f;
    }

    [Fact]
    public void A_set_bit_makes_the_pair_collide_in_both_orders()
    {
        // A new matrix is all zero bits, and a clear bit means ignored.
        var settings = ScriptableAsset.CreateInstance<Physics2DSettings>();
        // a new asset ignores every pair
        Assert.True(settings.GetIgnoreLayerCollision(2, 5));

        settings.IgnoreLayerCollision(5, 2, false);
        Assert.False(settings.GetIgnoreLayerCollision(2, 5));
        Assert.False(settings.GetIgnoreLayerCollision(5, 2));
        // The neighbouring pair must stay ignored, which shows that only one bit was changed.
        Assert.True(settings.GetIgnoreLayerCollision(2, 6));
        settings.IgnoreLayerCollision(2, 5, true);
        Assert.True(settings.GetIgnoreLayerCollision(5, 2));

        var dynamics = ScriptableAsset.CreateInstance<DynamicsManager>();
        dynamics.IgnoreLayerCollision(31, 0, false);
        Assert.False(dynamics.GetIgnoreLayerCollision(0, 31));
        // Layers run from 0 to 31, so 32 is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => dynamics.IgnoreLayerCollision(32, 0, true));
    }

    [Fact]
    public void A_stored_matrix_is_read_word_by_minimum_and_bit_by_maximum()
    {
        using var files = new Pimo.Tests.Core.PackagedFiles();
        var words = new int[32];
        // The lower layer picks the word and the higher one the bit: word 2, bit 5 is the pair 2
        // and 5.
        words[2] = 1 << 5;
        words[0] = int.MinValue; // bit 31: layers 0 and 31
        files.Resource("Physics.asset", $$"""
            { "type": "PimoApp.Content.Physics2DSettings", "fields": { "m_LayerCollisionMatrix": [{{string.Join(", ", words)}}] } }
            """);
        var settings = Resources.Load<Physics2DSettings>("Physics")!;

        Assert.False(settings.GetIgnoreLayerCollision(5, 2));
        Assert.False(settings.GetIgnoreLayerCollision(2, 5));
        Assert.False(settings.GetIgnoreLayerCollision(31, 0));
        // Word 2 is not zero, but its bit 2 is clear, so layer 2 still ignores itself.
        Assert.True(settings.GetIgnoreLayerCollision(2, 2));
        Assert.True(settings.GetIgnoreLayerCollision(5, 5));
        settings.Push();
        Assert.False(Physics2D.GetIgnoreLayerCollision(2, 5));
        // Push writes the ignored pairs as well: 1 and 5 collide in the engine by default and must
        // not afterwards.
        Assert.True(Physics2D.GetIgnoreLayerCollision(1, 5));
    }

    [Fact]
    public void Pulling_and_pushing_a_snapshot_leaves_every_setting_as_it_was()
    {
        // With values unlike the defaults, a setting that Pull or Push leaves out stays at its
        // default after the reset and fails the comparison.
        SetProjectSettings();
        object[] before2D = Engine2D(), before3D = Engine3D(), beforeTime = EngineTime();

        var settings2D = ScriptableAsset.CreateInstance<Physics2DSettings>();
        var settings3D = ScriptableAsset.CreateInstance<DynamicsManager>();
        var time = ScriptableAsset.CreateInstance<TimeManager>();
        settings2D.Pull();
        settings3D.Pull();
        time.Pull();
        EngineRuntimeReset();
        // Makes sure the reset changed something; otherwise the final comparison would pass even
        // if Push did nothing.
        Assert.NotEqual(before2D, Engine2D());
        Assert.NotEqual(before3D, Engine3D());
        Assert.NotEqual(beforeTime, EngineTime());

        settings2D.Push();
        settings3D.Push();
        time.Push();

        Assert.Equal(before2D, Engine2D());
        Assert.Equal(before3D, Engine3D());
        Assert.Equal(beforeTime, EngineTime());
    }

    /// <summary>The engine's own defaults again, as at the start of a run.</summary>
    private static void EngineRuntimeReset()
    {
        Engine.Hosting.EngineRuntime.Reset();
        // The clock values are set by hand here, in addition to the runtime's reset.
        Time.fixedDeltaTime = 0.02f;
        Time.maximumDeltaTime = 0.3333333f;
        Time.timeScale = 1f;
    }

    [Fact]
    public void The_titles_settings_are_pushed_while_it_is_open_and_the_defaults_restore_every_value()
    {
        AssetGuidResolver.Install();
        SetProjectSettings();
        object[] project2D = Engine2D(), project3D = Engine3D(), projectTime = EngineTime();
        // The snapshots must be taken before the title's settings are pushed, or they would hold
        // the title's values and the project's would be lost.
        Physics2DSettings.CreateDefaultPhysics2DSettings();
        DynamicsManager.CreateDefaultDynamicsManager();
        TimeManager.CreateDefaultTimeManager();
        var title = Resources.Load<global::Quorvik.ContentInfo>("Quorvik/ContentInfo")!;

        title.DynamicsManager!.Push();
        title.Physics2DSettings!.Push();
        title.TimeManager!.Push();
        // while the title is open the engine holds the title's values
        Assert.Equal(new Vector2(0f, -9.81f), Physics2D.gravity);
        Assert.Equal(8, Physics2D.velocityIterations);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
        // Layer numbers come from the title's own table, since the engine's names need not match
        // it.
        int leftRoad = PimoApp.Content.LayerMask.NameToLayer(title.TagManager!.Layers, "LeftRoad");
        int vehicle = PimoApp.Content.LayerMask.NameToLayer(title.TagManager.Layers, "VehicleBody");
        int road = PimoApp.Content.LayerMask.NameToLayer(title.TagManager.Layers, "Road");
        // One ignored pair and two colliding ones, so neither an all-clear nor an all-set matrix
        // would pass.
        Assert.True(Physics2D.GetIgnoreLayerCollision(leftRoad, vehicle));
        Assert.False(Physics2D.GetIgnoreLayerCollision(road, vehicle));
        Assert.False(Physics2D.GetIgnoreLayerCollision(0, 0));

        // Closing the title amounts to pushing the snapshots; all three are needed, as each covers
        // its own part of the engine.
        DynamicsManager.DefaultDynamicsManager!.Push();
        Physics2DSettings.DefaultPhysics2DSettings!.Push();
        TimeManager.DefaultTimeManager!.Push();

        Assert.Equal(project2D, Engine2D());
        Assert.Equal(project3D, Engine3D());
        Assert.Equal(projectTime, EngineTime());
    }

    [Fact]
    public void The_first_snapshot_is_kept_and_is_hidden_and_named()
    {
        Time.fixedDeltaTime = 0.05f;
        Physics2D.gravity = new Vector2(0f, -1f);
        Physics.gravity = new Vector3(0f, -2f, 0f);
        TimeManager.CreateDefaultTimeManager();
        Physics2DSettings.CreateDefaultPhysics2DSettings();
        DynamicsManager.CreateDefaultDynamicsManager();
        TimeManager time = TimeManager.DefaultTimeManager!;
        Physics2DSettings physics2D = Physics2DSettings.DefaultPhysics2DSettings!;
        DynamicsManager dynamics = DynamicsManager.DefaultDynamicsManager!;

        // Changes the engine between the two rounds, so a second snapshot would differ from the
        // first.
        Time.fixedDeltaTime = 0.01f;
        Physics2D.gravity = new Vector2(0f, -5f);
        Physics.gravity = new Vector3(0f, -5f, 0f);
        // With a default already present, the call leaves it alone. Otherwise a call made while a
        // title is open would overwrite the project's values.
        TimeManager.CreateDefaultTimeManager();
        Physics2DSettings.CreateDefaultPhysics2DSettings();
        DynamicsManager.CreateDefaultDynamicsManager();

        Assert.Same(time, TimeManager.DefaultTimeManager);
        Assert.Same(physics2D, Physics2DSettings.DefaultPhysics2DSettings);
        Assert.Same(dynamics, DynamicsManager.DefaultDynamicsManager);
        Assert.Equal(("DefaultTimeManager", "DefaultPhysics2DSettings", "DefaultDynamicsManager"), (time.name, physics2D.name, dynamics.name));
        // HideAndDontSave combines several flags, so the mask is compared with the whole value to
        // require all of them.
        Assert.Equal(HideFlags.HideAndDontSave, time.hideFlags & HideFlags.HideAndDontSave);
        Assert.True(physics2D.hideFlags.HasFlag(HideFlags.DontUnloadUnusedAsset));
        time.Push();
        physics2D.Push();
        dynamics.Push();
        // The engine gets back 0.05, not the later 0.01, so the kept objects also kept their first
        // content.
        Assert.Equal((0.05f, new Vector2(0f, -1f), new Vector3(0f, -2f, 0f)), (Time.fixedDeltaTime, Physics2D.gravity, Physics.gravity));
    }

    [Fact]
    public void A_clock_value_the_engine_cannot_take_is_logged_and_left_as_it_was()
    {
        using var files = new Pimo.Tests.Core.PackagedFiles();
        // The first and last values are out of range and the middle one is valid, to show whether
        // one bad value stops the rest.
        files.Resource("Time.asset", """
            { "type": "PimoApp.Content.TimeManager", "fields": { "m_FixedTimestep": 0, "m_MaximumAllowedTimestep": 0.2, "m_TimeScale": -1 } }
            """);
        var time = Resources.Load<TimeManager>("Time")!;
        _scope.log.Expect(LogType.Error, "the fixed time step must be above 0 seconds").Expect(LogType.Error, "the time scale cannot be negative");

        time.Push();

        // Each value is handled on its own: 0.2 is applied, while the step stays at 0.02 and the
        // scale at 1.
        Assert.Equal((0.02f, 0.2f, 1f), (Time.fixedDeltaTime, Time.maximumDeltaTime, Time.timeScale));
    }
}
