/*
 * Callbacks through which an element receives the pool concerned.
 */
namespace PimoUtils;

public interface IComponentPoolElement
{
    void OnDepool(IComponentPool pool);

    void OnRepool(IComponentPool pool);
}
