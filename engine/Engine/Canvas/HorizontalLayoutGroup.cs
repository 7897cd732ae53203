/*
 * Makes a row: the children are stacked along the horizontal axis.
 */
namespace Engine.Canvas;

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool vertical => false;
}
