/*
 * Checks the registry that hands out one object per service type. Registrations are keyed by the
 * type argument, and private marker interfaces serve as keys. Warnings are declared on the scope's
 * log before the call that raises them, and the scope is disposed after each case.
 */
using Engine;
using Engine.Testing;
using PimoParents;

namespace Pimo.Tests.Parents;

/// <summary>
/// The parents' service locator. A service stays registered until the world resets, which drops them all, so each
/// case starts with none.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ParentsServicesTests : IDisposable
{
    private interface IRunner;
    private interface IFactory;
    private interface IModel;
    private interface INeverRegistered;
    private interface IRegisteredAsNone;
    private sealed class Runner : IRunner;
    private sealed class Factory : IFactory;

    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_registered_service_is_given_back_and_a_second_registration_keeps_the_first()
    {
        var first = new Runner();
        ParentsServices.Register<IRunner>(first);
        Assert.Same(first, ParentsServices.Get<IRunner>());

        _scope.log.Expect(LogType.Warning, "already registered for type IRunner");
        ParentsServices.Register<IRunner>(new Runner());

        Assert.Same(first, ParentsServices.Get<IRunner>());
    }

    [Fact]
    public void A_missing_or_mistyped_service_is_none_with_a_warning_and_a_service_registered_as_none_is_none_quietly()
    {
        // A Factory is no IModel, yet registering it under that key is accepted; the mismatch only
        // comes out when Get<IModel> asks for it.
        ParentsServices.Register<IModel>(new Factory());
        ParentsServices.Register<IRegisteredAsNone>(null);
        // These match the first two lookups below. The null registration has no entry here,
        // because a key that is present with no object is not reported.
        _scope.log.Expect(LogType.Warning, "The service of type INeverRegistered is not available: none is registered")
            .Expect(LogType.Warning, "The service of type IModel is not available: the registered object is a Factory");

        Assert.Null(ParentsServices.Get<INeverRegistered>());
        Assert.Null(ParentsServices.Get<IModel>());
        Assert.Null(ParentsServices.Get<IRegisteredAsNone>());
        Assert.All(_scope.log.messages, m => Assert.Same(ParentsContext.Store, m.context));
    }
}
