/*
 * Checks that the static 2D physics settings can be read out as a whole, written back and compared
 * without loss. Snapshot is the carrier: Pull reads the settings and the 32 by 32 layer pairs,
 * Push writes them, and AssertSame compares two snapshots. Because the settings are static,
 * Dispose resets them after each test case, and the defaults test relies on starting from that
 * state.
 */
using P = Engine.Physics2D.Physics2D;

namespace Engine.Tests.Physics2D;

[Collection("Engine")]
public class Physics2DSettingsTests : IDisposable
{
    public void Dispose() => P.ResetSettings();

    /// <summary>Everything the per-title settings move in and out, as one record.</summary>
    private sealed record Snapshot(
        Vector2 Gravity, int VelocityIterations, int PositionIterations, float VelocityThreshold,
        float MaxLinearCorrection, float MaxAngularCorrection, float MaxTranslationSpeed, float MaxRotationSpeed,
        float DefaultContactOffset, float BaumgarteScale, float BaumgarteTOIScale, float TimeToSleep,
        float LinearSleepTolerance, float AngularSleepTolerance, bool QueriesHitTriggers, bool QueriesStartInColliders,
        bool[] Ignore)
    {
        public static Snapshot Pull()
        {
            // Flattened row by row: pair (a, b) sits at a * 32 + b, and Push and Unusual must use
            // the same layout.
            var ignore = new bool[32 * 32];
            for (var a = 0; a < 32; a++)
                for (var b = 0; b < 32; b++)
                    ignore[a * 32 + b] = P.GetIgnoreLayerCollision(a, b);
            return new Snapshot(P.gravity, P.velocityIterations, P.positionIterations, P.velocityThreshold,
                P.maxLinearCorrection, P.maxAngularCorrection, P.maxTranslationSpeed, P.maxRotationSpeed,
                P.defaultContactOffset, P.baumgarteScale, P.baumgarteTOIScale, P.timeToSleep,
                P.linearSleepTolerance, P.angularSleepTolerance, P.queriesHitTriggers, P.queriesStartInColliders, ignore);
        }

        public void Push()
        {
            P.gravity = Gravity;
            P.velocityIterations = VelocityIterations;
            P.positionIterations = PositionIterations;
            P.velocityThreshold = VelocityThreshold;
            P.maxLinearCorrection = MaxLinearCorrection;
            P.maxAngularCorrection = MaxAngularCorrection;
            P.maxTranslationSpeed = MaxTranslationSpeed;
            P.maxRotationSpeed = MaxRotationSpeed;
            P.defaultContactOffset = DefaultContactOffset;
            P.baumgarteScale = BaumgarteScale;
            P.baumgarteTOIScale = BaumgarteTOIScale;
            P.timeToSleep = TimeToSleep;
            P.linearSleepTolerance = LinearSleepTolerance;
            P.angularSleepTolerance = AngularSleepTolerance;
            P.queriesHitTriggers = QueriesHitTriggers;
            P.queriesStartInColliders = QueriesStartInColliders;
            for (var a = 0; a < 32; a++)
                for (var b = 0; b < 32; b++)
                    P.IgnoreLayerCollision(a, b, Ignore[a * 32 + b]);
        }

        public void AssertSame(Snapshot other)
        {
            // Record equality compares arrays by reference, so two snapshots with equal matrices
            // would still differ. Both arrays are swapped for the shared empty one here, and their
            // contents are compared element by element on the next line.
            Assert.Equal(this with { Ignore = [] }, other with { Ignore = [] });
            Assert.Equal(Ignore, other.Ignore);
        }
    }

    private static Snapshot Unusual()
    {
        var ignore = new bool[32 * 32];
        // A scattered, symmetric set of ignored pairs, including the corners of the matrix.
        foreach (var (a, b) in new[] { (0, 0), (31, 31), (0, 31), (2, 5), (12, 13), (12, 12), (7, 30) })
        {
            // Both orders are set, so (2, 5) fills entries 69 and 162. A pair set in one order
            // only could not come back unchanged from a matrix that answers alike both ways.
            ignore[a * 32 + b] = true;
            ignore[b * 32 + a] = true;
        }
        // The numbers must lie within what the setters accept, since a value adjusted on the way
        // in would not read back equal.
        return new Snapshot(new Vector2(0.25f, -20.5f), 4, 9, 0.75f, 0.3f, 12.5f, 250f, 720f, 0.02f, 0.35f, 0.5f,
            1.25f, 0.02f, 4.5f, false, false, ignore);
    }

    [Fact]
    public void Pull_then_push_leaves_every_setting_and_every_layer_pair_as_it_was()
    {
        Unusual().Push();
        var before = Snapshot.Pull();

        before.Push();

        before.AssertSame(Snapshot.Pull());
        // Comparing the two pulls alone would also pass if the setters ignored everything;
        // comparing with the values first pushed rules that out.
        before.AssertSame(Unusual());
    }

    [Fact]
    public void Pushing_defaults_back_over_a_title_restores_the_defaults()
    {
        var defaults = Snapshot.Pull();
        Unusual().Push();

        defaults.Push();

        defaults.AssertSame(Snapshot.Pull());
        // Fixed values are checked too, because a snapshot taken from settings that were already
        // wrong would still agree with itself.
        Assert.Equal(new Vector2(0f, -9.81f), P.gravity);
        Assert.False(P.GetIgnoreLayerCollision(2, 5));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    public void An_iteration_count_below_one_reads_back_as_one_and_the_others_as_written(int written, int read)
    {
        // Both counts take the same number, so 0 and -4 must each read back as 1 from either
        // property, while 12 passes through untouched.
        P.velocityIterations = written;
        P.positionIterations = written;
        Assert.Equal((read, read), (P.velocityIterations, P.positionIterations));
    }
}
