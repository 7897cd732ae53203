#pragma warning disable CS0649 // settings are written by scene data
using Engine;

namespace PimoUtils;

public interface IComponentPool
{
    void Cleanup(IComponentPoolElement element);

    IComponentPoolElement? Depool();

    void Repool(IComponentPoolElement element);
}
