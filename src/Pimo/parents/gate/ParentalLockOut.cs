using Engine;
using Engine.Hosting;

namespace PimoParents;

/// <summary>
/// The gate's lock-out, kept for the app (a new world forgets it): the wrong years in a row, counted across openings
/// of the gate, and after the third a minute in which a reopened gate takes no year. The gate's opener keeps it: its
/// failure callback counts each wrong year and closes the gate when the count locks it, its pass callback starts the
/// count again, and it opens the gate waiting (<see cref="ParentalLockCoordinator.WaitSeconds"/>) while the lock-out
/// lasts. Real time, so a paused game does not stop it.
/// </summary>
public static class ParentalLockOut
{
    /// <summary>Wrong years in a row that lock the gate.</summary>
    public const int MaxWrongYears = 3;

    /// <summary>How long the lock-out lasts.</summary>
    public const float LockOutSeconds = 60f;

    private static int s_wrongYears;
    private static double s_lockedUntil = double.NegativeInfinity;

    static ParentalLockOut() => EngineRuntime.RegisterReset(Forget);

    private static void Forget()
    {
        s_wrongYears = 0;
        s_lockedUntil = double.NegativeInfinity;
    }

    /// <summary>Wrong years since the last pass or lock-out.</summary>
    public static int WrongYears => s_wrongYears;

    /// <summary>Seconds until the lock-out ends; 0 when there is none.</summary>
    public static float SecondsLeft => (float)Math.Max(0d, s_lockedUntil - Now);

    public static bool IsLockedOut => SecondsLeft > 0f;

    /// <summary>
    /// Counts a wrong year: true when it is the third in a row, which locks the gate for
    /// <see cref="LockOutSeconds"/> (and the count starts again).
    /// </summary>
    public static bool CountWrongYear()
    {
        if (++s_wrongYears < MaxWrongYears) return false;
        s_wrongYears = 0;
        s_lockedUntil = Now + LockOutSeconds;
        return true;
    }

    /// <summary>A pass: the wrong years are forgotten.</summary>
    public static void CountPass() => s_wrongYears = 0;

    private static double Now => Time.realtimeSinceStartupAsDouble;
}
