#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace PimoUtils;

public interface IComponentPoolElement
{
    void OnDepool(IComponentPool pool);

    void OnRepool(IComponentPool pool);
}
