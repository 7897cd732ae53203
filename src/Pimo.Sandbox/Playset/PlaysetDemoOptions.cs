namespace Pimo.Sandbox;

/// <summary>
/// What one run of the demo playset shows and plays. Each option is a flag of <c>--playset</c>, and
/// <see cref="Flags"/> is the one list of them: the sandbox's row, its reading of the arguments and the demo's
/// build all follow it.
/// </summary>
public sealed record PlaysetDemoOptions
{
    /// <summary>A flag of the demo: its name, the placeholder of the value it takes (null for a plain flag) and what it sets.</summary>
    public sealed record Flag(string Name, string? Placeholder, Func<PlaysetDemoOptions, string?, PlaysetDemoOptions> Apply);

    public static readonly IReadOnlyList<Flag> Flags =
    [
        new("--fling", null, (o, _) => o with { Fling = true }),
        new("--pan", "END", (o, end) => o with { Pan = end }),
        new("--night", null, (o, _) => o with { Night = true }),
        new("--leave", null, (o, _) => o with { Leave = true }),
        new("--pieces", null, (o, _) => o with { Pieces = true }),
        new("--feed", null, (o, _) => o with { Feed = true }),
        new("--toys", null, (o, _) => o with { Toys = true }),
        new("--tilt", null, (o, _) => o with { Tilt = true }),
        new("--meadow", null, (o, _) => o with { Meadow = true }),
        new("--arrival", null, (o, _) => o with { Arrival = true }),
    ];

    /// <summary>A scripted grab that flings the ball.</summary>
    public bool Fling { get; init; }

    /// <summary>"left" or "right": drags that take the view to that end; null for none.</summary>
    public string? Pan { get; init; }

    /// <summary>A tap on the sun: the night.</summary>
    public bool Night { get; init; }

    /// <summary>R at frame 140: the garden is left and come back to.</summary>
    public bool Leave { get; init; }

    /// <summary>The pan to the dresser, a lemon dropped on the lawn and a cup held in the air.</summary>
    public bool Pieces { get; init; }

    /// <summary>An apple carried to Pip and let go at Pip's mouth.</summary>
    public bool Feed { get; init; }

    /// <summary>The plate cupboard switched and pieces put on the slide.</summary>
    public bool Toys { get; init; }

    /// <summary>A drag up to the treetop.</summary>
    public bool Tilt { get; init; }

    /// <summary>The meadow past the shed.</summary>
    public bool Meadow { get; init; }

    /// <summary>
    /// The crew's own arrival: the garden waits for the crew to be built, its staging puts the members in their places
    /// and the opening glide presents them.
    /// </summary>
    public bool Arrival { get; init; }

    /// <summary>The options the arguments' flags set (a flag with a value sets it only when given one).</summary>
    public static PlaysetDemoOptions From(SandboxArguments arguments)
    {
        var options = new PlaysetDemoOptions();
        foreach (var flag in Flags)
        {
            if (!arguments.Flags.Contains(flag.Name)) continue;
            string? value = flag.Placeholder != null ? arguments.ValueOf(flag.Name) : null;
            if (flag.Placeholder == null || value != null) options = flag.Apply(options, value);
        }
        return options;
    }

    /// <summary>The flags' names, in the list's order.</summary>
    public static IReadOnlyList<string> Names => Flags.Select(f => f.Name).ToArray();

    /// <summary>The placeholders of the flags that take a value.</summary>
    public static IReadOnlyDictionary<string, string> Placeholders => Flags.Where(f => f.Placeholder != null).ToDictionary(f => f.Name, f => f.Placeholder!);
}
