using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>
/// A step screen with several rows of item options shown together, each row a plain item view addressed by its
/// position (the view index). Every operation is handed to one row; every pick is reported with its row.
/// </summary>
public interface IMultiPlainItemStepView : ICharacterCreatorStepView
{
    Action<CreatorOptionDetail[], int>? GetInitializeItemOptions(int viewIndex);

    Action<int, int, Action<int, SceneObject?>>? GetRequestItemOption(int viewIndex);

    void SetRequestItemOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func);

    void ClearRequestItemOption(int viewIndex);

    Action<int, bool>? GetSelectItemOption(int viewIndex);

    Action<int>? GetItemOptionWasModified(int viewIndex);

    Action? GetClearAllItemOptions(int viewIndex);

    event Action<int, int>? ItemOptionDidChange;

    PlainItemStepView[] PlainItemStepViews { get; }

    bool HasBeenViewed(int viewIndex);
}
