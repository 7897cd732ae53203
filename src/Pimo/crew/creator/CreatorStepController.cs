using Engine;
using PimoCrew.Creator.Outfits;
using PimoCrew.Creator.Views;
using PimoCrew.Rigs;

namespace PimoCrew.Creator;

/// <summary>
/// What the step controllers share: the screen component they are given, the creator found among their parents (kept
/// while it lives), the editing flag, following the creator's new characters and rigs (and, where the step asks, its
/// rebuilt previews), and the option lists handed to a screen, whose new marks are taken off once it has been seen.
/// </summary>
public abstract class CreatorStepController : ScriptComponent
{
    [SerializeField] private Component? m_View;

    private ICharacterCreator? _creator;
    private ICharacterCreator? _followedCreator;

    public bool IsActiveEditingStep { get; set; }

    public Component? ViewComponent
    {
        get => m_View;
        set => m_View = value;
    }

    public ICharacterCreator? CharacterCreator
    {
        get => CharacterCreatorUtil.FindCreator(this, ref _creator);
        set => _creator = value;
    }

    /// <summary>The creator's session, for the content questions (none without a creator).</summary>
    protected CreatorSessionDetail Session => CharacterCreator?.SessionDetail ?? default;

    /// <summary>The screen component as the step's own view type; none when it is gone or of another type.</summary>
    protected T? ViewAs<T>() where T : class => m_View is T view && m_View.IsAlive() ? view : null;

    /// <summary>Follows the creator's new characters and rigs, and its rebuilt previews when <paramref name="previews"/> is set.</summary>
    protected void FollowCreator(bool previews)
    {
        UnfollowCreator();
        if (CharacterCreator is not { } creator) return;
        creator.DidStartNewCharacter += OnNewCharacter;
        if (previews) creator.CharacterPreviewGenerated += OnCharacterPreviewGenerated;
        creator.DidApplyRig += OnNewRig;
        _followedCreator = creator;
    }

    protected void UnfollowCreator()
    {
        if (_followedCreator is not { } creator) return;
        creator.DidStartNewCharacter -= OnNewCharacter;
        creator.CharacterPreviewGenerated -= OnCharacterPreviewGenerated;
        creator.DidApplyRig -= OnNewRig;
        _followedCreator = null;
    }

    protected virtual void OnNewCharacter(CrewCharacterDefinition definition) { }

    protected virtual void OnNewRig(CrewCharacterDefinition definition, string rig) { }

    protected virtual void OnCharacterPreviewGenerated(CrewCharacter character) { }

    /// <summary>The options for a screen: without their new marks once the screen has been seen.</summary>
    protected static CreatorOptionDetail[] Refill(CreatorOptionDetail[] details, bool viewed)
    {
        if (viewed) CreatorOptionDetailUtil.ClearIsNew(details);
        return details;
    }

    /// <summary>Keeps a row's callback at its index (the list grows as needed).</summary>
    protected static void Put<T>(List<T?> list, int index, T value) where T : class
    {
        while (list.Count <= index) list.Add(null);
        list[index] = value;
    }
}
