/*
 * Contract for lending out elements and taking them back; Depool may return null.
 */
namespace PimoUtils;

public interface IComponentPool
{
    void Cleanup(IComponentPoolElement element);

    IComponentPoolElement? Depool();

    void Repool(IComponentPoolElement element);
}
