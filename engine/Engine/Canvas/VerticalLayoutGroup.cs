/*
 * Fixes the shared base class's layout axis to vertical, adding nothing else.
 */
namespace Engine.Canvas;

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => true;
}
