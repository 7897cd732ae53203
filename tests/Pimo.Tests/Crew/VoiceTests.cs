/*
 * Tests how a character gets its voice and how that voice reaches its facial expressions. The
 * constructor puts a high and a low voice into a catalog and gives the character a voice property;
 * the Apply helper then sets that property from a table, which loads the voice by identifier.
 * VoiceApplier listens to the property and hands the face and look behaviours private copies of
 * the expressions that the voice speaks. Clips are null throughout, so volumes are what tell one
 * set of lines from another.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoCrew.Content;
using PimoCrew.Identifiers;
using PimoCrew.Rigs;
using PimoPlayset.Looking;
using PimoPlayset.Rigs;
using PimoPlayset.Rigs.Behaviours;

namespace Pimo.Tests.Crew;

[Collection(EngineCollection.Name)]
public sealed class VoiceTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the scope is open before the expressions below
    /// are created.
    /// </summary>
    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();
    private readonly FaceExpression _happy = Expression("Happy");
    private readonly FaceExpression _hungry = Expression("Hungry");
    private readonly FaceExpression _sleepy = Expression("Sleepy");
    private readonly VoiceInfo _high;
    private readonly VoiceInfo _low;
    private readonly CrewCharacter _character;
    private readonly VoiceCrewCharacterProperty _voice;

    public VoiceTests()
    {
        _files.ResourceMap(("Assets/PimoCrew/Resources/PimoCrew/CrewResourceCatalog.asset", "f0000000000000000000000000000001", "", "PimoCrew/CrewResourceCatalog"))
            .Resource("PimoCrew/CrewResourceCatalog.asset", """{ "type": "PimoCrew.Content.CrewResourceCatalogInfo", "fields": {} }""");
        // The high voice speaks happy and hungry; the low voice only happy.
        _high = Voice("high", (_happy, 0.25f), (_hungry, 0.5f), (_happy, 0.75f));
        // Every line has its own volume, all below the 1 of the shared expressions, so a volume
        // shows which voice and which line it came from.
        _low = Voice("low", (_happy, 0.125f));
        var voices = new SceneObject("voices").AddComponent<CrewObjectCatalog>();
        voices.ObjectRemappings = [new(_high, _high), new(_low, _low)];
        CrewAssetCatalog.AddCatalog(voices);

        _character = new SceneObject("kid").AddComponent<CrewCharacter>();
        _voice = _character.sceneObject.AddComponent<VoiceCrewCharacterProperty>();
        // This identifier is the key that the property looks up in the table passed to
        // ApplyProperties.
        _voice.PropertyIdentifier = Id("voice");
    }

    public void Dispose()
    {
        _files.Dispose();
        _scope.Dispose();
    }

    private static FaceExpression Expression(string name)
    {
        var expression = ScriptableAsset.CreateInstance<FaceExpression>();
        expression.name = name;
        expression.Voiceovers = [new AudioClipWithVolume(null, 1f)];
        return expression;
    }

    private static VoiceInfo Voice(string id, params (FaceExpression Expression, float Volume)[] lines)
    {
        var voice = ScriptableAsset.CreateInstance<VoiceInfo>();
        voice.Identifier = id;
        voice.VoiceReplacements = [.. lines.Select(l => new VoiceInfo.VoiceReplacement { FaceExpression = l.Expression, Voiceovers = [new AudioClipWithVolume(null, l.Volume)] })];
        return voice;
    }

    private static CharacterPropertyIdentifierInfo Id(string id)
    {
        var info = ScriptableAsset.CreateInstance<CharacterPropertyIdentifierInfo>();
        info.Identifier = id;
        return info;
    }

    /// <summary>Applies one entry (or none) and runs until the completion; gives the number of completions.</summary>
    private int Apply(string? key, string? value)
    {
        var table = PimoCrew.CrewCharacterDefinition.NewProperties();
        // A null key leaves the table empty, whereas a null value is stored under its key. The
        // property treats the two differently: the first keeps the voice and the second clears it.
        if (key != null) table[key] = value;
        int completions = 0;
        _voice.ApplyProperties(table, p => completions++);
        // Completion may take some frames, so up to five are run. One more follows, so that a
        // second completion would be counted too and a result of 1 means exactly once.
        _scope.host.RunUntil(() => completions > 0, maxFrames: 5);
        _scope.host.RunFrames(1);
        return completions;
    }

    [Fact]
    public void A_voice_asset_lists_its_expressions_once_and_the_first_replacement_s_clips()
    {
        // Happy has two lines but is listed once, in order of first appearance, and its first
        // line, 0.25, wins over 0.75.
        Assert.Equal([_happy, _hungry], _high.FaceExpressions);
        Assert.Equal(0.25f, _high.GetVoiceovers(_happy)![0].Volume);
        Assert.Null(_high.GetVoiceovers(_sleepy));
        // A different expression with the same name is not found: the lookup goes by the asset
        // itself, not by its name.
        Assert.Null(_high.GetVoiceovers(Expression("Happy")));
    }

    [Fact]
    public void The_voice_property_loads_by_identifier_and_announces_each_change_once()
    {
        int changes = 0, typed = 0;
        _voice.ValueDidChange += _ => changes++;
        _voice.TypedValueDidChange += _ => typed++;
        Assert.Equal(1, Apply("voice", "high"));
        Assert.Same(_high, _voice.Voice);
        Assert.Equal("high", _voice.PropertyValue);
        Assert.Equal((1, 1), (changes, typed));

        // The same voice again, a table without the key, or no table: nothing changes, each completes once.
        Assert.Equal(1, Apply("voice", "high"));
        Assert.Equal(1, Apply("other", "low"));
        Assert.Equal(1, Apply(null, null));
        int nullTable = 0;
        // Called directly, because Apply always passes a table.
        _voice.ApplyProperties(null, _ => nullTable++);
        _scope.host.RunFrames(2);
        Assert.Equal(1, nullTable);
        Assert.Equal(1, changes);
        Assert.Same(_high, _voice.Voice);

        // No value is no voice.
        Assert.Equal(1, Apply("voice", null));
        Assert.Null(_voice.Voice);
        Assert.Null(_voice.PropertyValue);
        // Clearing the voice is the second change; the repeated and empty applications in between
        // added none.
        Assert.Equal((2, 2), (changes, typed));
    }

    [Theory]
    [InlineData("squeaky")]
    [InlineData("")]
    public void A_voice_no_catalog_knows_leaves_the_character_without_one_with_an_error(string value)
    {
        // Starts with a working voice, so the null at the end proves that a failed load removes
        // the old one.
        Apply("voice", "low");
        _scope.log.Expect(LogType.Error, $"Could not load voice.  Voice ID:{value}, Property:voice, Part:kid");
        Assert.Equal(1, Apply("voice", value));
        Assert.Null(_voice.Voice);
    }

    private VoiceApplier Applier(out FaceBehaviour faces, out LookBehaviour look)
    {
        var body = new SceneObject("body");
        body.transform.SetParent(_character.transform, false);
        faces = body.AddComponent<FaceBehaviour>();
        // Happy appears twice to check that copies are shared, the null entry must be tolerated,
        // and no voice speaks Sleepy.
        faces.Expressions = [_happy, null, _sleepy, _happy];
        look = body.AddComponent<LookBehaviour>();
        look.HungryExpression = _hungry;
        look.LookingExpression = _sleepy;
        var applier = body.AddComponent<VoiceApplier>();
        applier.VoicePropertyIdentifier = Id("voice");
        applier.FaceBehaviours = [faces, null];
        applier.LookBehaviours = [look];
        return applier;
    }

    [Fact]
    public void The_applier_gives_the_behaviours_private_copies_that_speak_the_voice_and_follows_a_change()
    {
        Apply("voice", "high");
        var applier = Applier(out var faces, out var look);
        // Called by hand in place of a full character assembly.
        applier.OnAssemblyWillComplete(_character);

        var happy = faces.Expressions[0]!;
        Assert.NotSame(_happy, happy);
        // One expression gets one copy, however many places use it. Sleepy has no lines in this
        // voice and so keeps the shared asset.
        Assert.Same(happy, faces.Expressions[3]);
        Assert.EndsWith(" (Replacement)", happy.name);
        Assert.Same(_sleepy, faces.Expressions[2]);
        Assert.Same(_sleepy, look.LookingExpression);
        var hungry = look.HungryExpression!;
        Assert.NotSame(_hungry, hungry);
        Assert.Equal(0.25f, happy.Voiceovers![0].Volume);
        Assert.Equal(0.5f, hungry.Voiceovers![0].Volume);
        // The shared expressions keep their own clips.
        Assert.Equal(1f, _happy.Voiceovers![0].Volume);
        Assert.Equal(1f, _hungry.Voiceovers![0].Volume);

        // A voice without hungry lines leaves that copy silent rather than with the shared clips.
        Apply("voice", "low");
        // The existing copies are updated in place, with no second assembly pass, so the
        // behaviours keep valid references when the voice changes.
        Assert.Same(happy, faces.Expressions[0]);
        Assert.Equal(0.125f, happy.Voiceovers![0].Volume);
        Assert.Null(hungry.Voiceovers);
        Assert.Equal(2, applier.FaceExpressionReplacements.Count);
    }

    [Fact]
    public void Without_a_voice_the_applier_changes_nothing_and_its_copies_go_with_it()
    {
        var applier = Applier(out var faces, out _);
        applier.OnAssemblyWillComplete(_character);
        Assert.Same(_happy, faces.Expressions[0]);
        // With no voice set there is nothing to replace, but the applier still follows the
        // property: applying a voice afterwards creates the copies.
        Assert.Empty(applier.FaceExpressionReplacements);

        Apply("voice", "high");
        var copy = faces.Expressions[0]!;
        Assert.NotSame(_happy, copy);
        EngineObject.Destroy(_character.sceneObject);
        // Gives the destruction a frame to take effect before it is checked.
        _scope.host.RunFrames(1);
        // The local still holds a reference, so this relies on the engine's own equality, under
        // which a destroyed object equals null. Assert.Null would test the bare reference.
        Assert.True(copy == null);
        Assert.True(_happy != null);
        Assert.Equal(1f, _happy.Voiceovers![0].Volume);
    }
}
