using Engine;
using Engine.Testing;
using PimoCore.Depth;
using PimoCore.Scenes;
using PimoImmersiveMode;
using PimoNavigation;
using PimoNavigation.Depth;

namespace Pimo.Tests.Navigation;

/// <summary>
/// The helpers that ride on the navigator: the depth-layer switch of a scene's layer trees, new objects put under the
/// current scene, and immersive mode switched on again before each navigation.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class NavigationHelperTests : IDisposable
{
    private const string LayeredGuid = "0e0e0e0e0e0e0e0e0e0e0e0e0e0e0e0e";

    // Scene "Layered": its controller, a "Layers" root layer with two layers below it, and the helper, which finds
    // the root layer itself (as the editor's defaults do).
    private const string LayeredObjects = """
        [ { "id": 1, "name": "Layered", "components": [ { "id": 2, "type": "Pimo.Tests.Navigation.TracingController" } ],
            "children": [
              { "id": 3, "name": "Layers", "components": [ { "id": 4, "type": "PimoCore.Depth.Layer" } ],
                "children": [ { "id": 5, "name": "Back", "components": [ { "id": 6, "type": "PimoCore.Depth.Layer" } ] },
                              { "id": 7, "name": "Front", "components": [ { "id": 8, "type": "PimoCore.Depth.Layer" } ] } ] },
              { "id": 9, "name": "Helper", "components": [ { "id": 10, "type": "PimoNavigation.Depth.LayerRootHelper" } ] } ] } ]
        """;

    private readonly NavigatorFixture _f = new(extraScenes: ("Layered", LayeredGuid, LayeredObjects));
    private readonly SceneReference _layered = new(LayeredGuid);

    public void Dispose()
    {
        Layer.IsLayerRegistrationDisabled = false;
        _f.Dispose();
    }

    private void Go(SceneReference scene)
    {
        _f.Navigator.NavigateToScene(scene, null, null, null, false, false);
        _f.RunUntilReady();
    }

    private static string Tree(Layer root) => $"{root.name}[{string.Join(",", root.GetChildren().Select(c => c.name))}]";

    [Fact]
    public void A_scenes_layer_trees_stay_still_while_it_is_away_and_are_rebuilt_once_as_it_comes_in()
    {
        // Heard after the helper's own handlers, which the scene adds when it wakes during the first navigation.
        var switchAt = new List<string>();
        _f.Navigator.OnSceneDidTransitionOut += (c, _) => switchAt.Add($"{c!.name} out: {Layer.IsLayerRegistrationDisabled}");
        _f.Navigator.OnDidNavigateToScene += c => switchAt.Add($"{c.name} in: {Layer.IsLayerRegistrationDisabled}");

        Go(_layered);
        var layers = SceneObject.Find("Layered/Layers")!.GetComponent<Layer>()!;
        Assert.Equal("Layers[Back,Front]", Tree(layers));
        Assert.False(Layer.IsLayerRegistrationDisabled);

        // Leaving: the switch goes off, so the scene's layers neither leave nor join their trees while it is away.
        Go(_f.A);
        Assert.True(Layer.IsLayerRegistrationDisabled);
        var late = new SceneObject("Late");
        late.transform.SetParent(layers.transform, false);
        late.AddComponent<Layer>();
        Assert.Equal("Layers[Back,Front]", Tree(layers));

        // Coming back: the switch goes on and the tree is rebuilt from the objects, the late layer in its place.
        Go(_layered);
        Assert.False(Layer.IsLayerRegistrationDisabled);
        Assert.Equal("Layers[Back,Front,Late]", Tree(layers));
        Assert.Equal(["A out: False", "Layered in: False", "Layered out: True", "A in: True", "A out: True", "Layered in: False"], switchAt);
    }

    [Fact]
    public void A_helper_only_answers_its_own_scene_and_a_destroyed_one_answers_none()
    {
        Go(_layered);
        var helper = SceneObject.Find("Layered/Helper")!.GetComponent<LayerRootHelper>()!;
        Assert.Same(_f.Navigator.SceneControllers[_layered], helper.SceneController);

        var other = _f.Navigator.SceneControllers[_f.A];
        helper.OnSceneWillTransitionOut(other, null);
        Assert.False(Layer.IsLayerRegistrationDisabled);
        Layer.IsLayerRegistrationDisabled = true;
        helper.OnSceneWillTransitionIn(other, null);
        Assert.True(Layer.IsLayerRegistrationDisabled);

        Layer.IsLayerRegistrationDisabled = false;
        EngineObject.DestroyImmediate(helper);
        Go(_f.A);
        Assert.False(Layer.IsLayerRegistrationDisabled);

        // The project navigator's own switches.
        LayerRootHelper.OnProjectNavigatorWillActivateContent();
        Assert.True(Layer.IsLayerRegistrationDisabled);
        LayerRootHelper.OnProjectNavigatorDidDeactivateContent();
        Assert.False(Layer.IsLayerRegistrationDisabled);
    }

    [Fact]
    public void New_objects_and_copies_go_under_the_current_scene_and_lookups_start_there()
    {
        var a = _f.Navigator.CurrentSceneController!;
        var made = SceneObjectUtil.CreateSceneObject("Sticker", [typeof(Engine.Physics2D.BoxCollider2D)]);
        Assert.Same(a.transform, made.transform.parent);
        Assert.NotNull(made.GetComponent<Engine.Physics2D.BoxCollider2D>());

        Assert.Same(made, SceneObjectUtil.Find("Sticker"));
        var copy = SceneObjectUtil.Instantiate(made);
        Assert.Same(a.transform, copy.transform.parent);
        var placed = SceneObjectUtil.Instantiate(made, new Vector3(1, 2, 0), Quaternion.identity);
        Assert.Same(a.transform, placed.transform.parent);
        Assert.Equal(new Vector3(1, 2, 0), placed.transform.position);

        // The root of any object is the controller above it, switched on or not; none for none.
        var deep = new SceneObject("Deep");
        deep.transform.SetParent(made.transform, false);
        a.Content.SetActive(false);
        Assert.Same(a.Transform, SceneObjectUtil.GetRootTransform(deep));
        Assert.Same(a.Transform, SceneObjectUtil.GetRootTransform(deep.transform));
        Assert.Same(a.Transform, SceneObjectUtil.RootTransform);
        Assert.Null(SceneObjectUtil.GetRootTransform((SceneObject?)null));
        Assert.Null(SceneObjectUtil.GetRootTransform(new SceneObject("Loose")));
    }

    [Fact]
    public void Without_a_current_scene_objects_are_made_at_the_root_with_a_warning_and_a_missing_name_is_reported()
    {
        _f.log.Expect(LogType.Warning, "[SceneObjectUtil.Find] \"Nowhere\" could not be found.");
        Assert.Null(SceneObjectUtil.Find("Nowhere"));

        EngineObject.DestroyImmediate(_f.Navigator.CurrentSceneController!.sceneObject);
        _f.log.Expect(LogType.Warning, "[SceneObjectUtil.Create] No scene controller was found; \"Loose\" is created as a root object.");
        var loose = SceneObjectUtil.CreateSceneObject("Loose");
        Assert.Null(loose.transform.parent);
        _f.log.Expect(LogType.Warning, "[SceneObjectUtil.Find] No scene controller was found; \"Loose\" is looked for as a root object.");
        Assert.Same(loose, SceneObjectUtil.Find("Loose"));
        _f.log.Expect(LogType.Warning, "[SceneObjectUtil.Instantiate] No scene controller was found; the instance of \"Loose\" becomes a root object.");
        Assert.Null(SceneObjectUtil.Instantiate(loose).transform.parent);
    }

    [Fact]
    public void Immersive_mode_is_switched_on_again_before_each_navigation_once_registered()
    {
        static int Times(LogWatcher log) => log.messages.Count(m => m.type == LogType.Log && m.text.Contains("[ImmersiveMode]", StringComparison.Ordinal));

        Go(_f.B);
        Assert.Equal(0, Times(_f.log));

        ImmersiveModeUtil.RegisterWithSceneNavigator();
        int atWill = -1;
        _f.Navigator.OnWillNavigateToScene += _ => atWill = Times(_f.log);
        Go(_f.C);
        Assert.Equal(1, atWill); // before the new scene's content is switched on
        Go(_f.A);
        Assert.Equal(2, Times(_f.log));
    }
}
