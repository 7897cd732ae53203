using PimoPlayset.Core;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>An element record whose cell is a moveable body.</summary>
public interface IObjectElement : IControlElement
{
    Moveable? ContainerMoveable { get; set; }
}
