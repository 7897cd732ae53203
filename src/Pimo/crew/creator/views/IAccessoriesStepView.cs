/*
 * Lets one screen stand for several accessory rows: a caller names a row by view index and
 * receives that row's operations as delegates, which can be null and need a test before use.
 */
using Engine;

namespace PimoCrew.Creator.Views;

/// <summary>The accessories step's screen: one row of accessories per view index, all rows shown together.</summary>
public interface IAccessoriesStepView : ICharacterCreatorStepView
{
    Action<CreatorOptionDetail[], int>? GetInitializeAccessoryOptions(int viewIndex);

    Action<int, int, Action<int, SceneObject?>>? GetRequestAccessoryOption(int viewIndex);

    void SetRequestAccessoryOption(int viewIndex, Action<int, int, Action<int, SceneObject?>>? func);

    void ClearRequestAccessoryOption(int viewIndex);

    Action<int, bool>? GetSelectAccessoryOption(int viewIndex);

    Action<int>? GetAccessoryOptionWasModified(int viewIndex);

    Action? GetClearAllAccessoryOptions(int viewIndex);

    /// <summary>
    /// Carries two indices and no sender, unlike the single-row steps' change events.
    /// </summary>
    event Action<int, int>? AccessoryOptionDidChange;

    bool HasBeenViewed(int viewIndex);
}
