/*
 * Checks what catalogue titles' root controllers do on the way in and when they lead on to another
 * scene. Two tests build a hierarchy in code and call OnSceneDidTransitionIn themselves, so no
 * scene is loaded. The other two go through Scenes, which writes scene files, maps them and loads
 * the intro; the scope's host then runs frames while Current tells which scene the navigator has
 * reached. Scene files live in the PackagedFiles folder, and both it and the engine scope are
 * renewed for each test.
 */
using Engine;
using Engine.Testing;
using Pimo.Tests.Core;
using PimoApp;
using PimoCore.Scenes;
using PimoNavigation;

namespace Pimo.Tests.TitleScreen;

/// <summary>The catalogue titles' root scene controllers.</summary>
[Collection(EngineCollection.Name)]
public sealed class CatalogSceneControllerTests : IDisposable
{
    /// <summary>
    /// Each guid has to agree in three places: the scene file's own "guid", its scene map entry
    /// and, for the title, the "m_Guid" in the intro's fields.
    /// </summary>
    private const string IntroGuid = "3a000000000000000000000000000001", TitleGuid = "3a000000000000000000000000000002";

    private readonly EngineTestScope _scope = new();
    private readonly PackagedFiles _files = new();

    /// <summary>
    /// Begins with a scene map of no entries; Scenes writes it again for the tests that load a
    /// scene.
    /// </summary>
    public CatalogSceneControllerTests()
    {
        _files.SceneMap();
    }

    public void Dispose()
    {
        // The scope goes first, while the files it may have loaded from still exist. The finally
        // block removes the files even if disposing the scope throws.
        try
        {
            _scope.Dispose();
        }
        finally
        {
            _files.Dispose();
        }
    }

    /// <summary>An intro scene whose root carries <paramref name="controller"/> with <paramref name="fields"/>, and a title scene it may go on to.</summary>
    private void Scenes(string controller, string fields)
    {
        // Writes a scene of one object with one component. The object takes the scene's name,
        // which is what Current later reports. In the $$ string single braces are JSON and double
        // braces are the holes. CreateDirectory accepts a folder that already exists, so the
        // second scene can share it.
        void Scene(string name, string guid, string type, string f) =>
            File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_files.ScenesRoot, "Cat", "_Scenes_")).FullName, name + ".scene"),
                $$"""{ "guid": "{{guid}}", "objects": [ { "id": 1, "name": "{{name}}", "components": [ { "id": 2, "type": "{{type}}", "fields": { {{f}} } } ] } ] }""");
        Scene("Intro", IntroGuid, controller, fields);
        Scene("Title", TitleGuid, "Pimo.Tests.Navigation.TracingController", "");
        // Files, map and root folder must be in place before LoadScene. The map names the asset
        // path "Assets/Cat/_Scenes_/Intro.scene", while the load uses the same path without
        // "Assets/" and the extension.
        _files.SceneMap(("Assets/Cat/_Scenes_/Intro.scene", IntroGuid, ""), ("Assets/Cat/_Scenes_/Title.scene", TitleGuid, ""));
        Engine.Scenes.SceneCatalog.rootFolder = _files.ScenesRoot;
        Engine.Scenes.SceneManager.LoadScene("Cat/_Scenes_/Intro");
    }

    /// <summary>
    /// Gives "none" while there is no navigator or no current controller, so RunUntil can poll it
    /// from the first frame on.
    /// </summary>
    private static string Current => SceneNavigator.Instance?.CurrentSceneController?.name ?? "none";

    /// <summary>
    /// The object's active state is set before the button is added, so a hidden button's component
    /// joins an object that is already inactive.
    /// </summary>
    private static HomeButton Home(Transform parent, string name, bool active)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        o.SetActive(active);
        return o.AddComponent<HomeButton>();
    }

    [Fact]
    public void Coming_in_hands_the_first_active_home_button_the_way_back_to_the_project()
    {
        var root = new SceneObject("Main");
        root.SetActive(false);
        var controller = root.AddComponent<Pelvar.MainSceneController>();
        // Hidden comes before Home among the children, so the test tells "first active" apart from
        // "first child".
        var hidden = Home(root.transform, "Hidden", active: false);
        var home = Home(root.transform, "Home", active: true);
        int before = 0;
        // The button starts with an action of its own. The count staying at 0 after the press
        // proves that the controller replaced this action and did not add to it.
        home.Action = () => before++;
        root.SetActive(true);

        controller.OnSceneDidTransitionIn(controller, null);
        Assert.NotNull(home.Action);
        Assert.Same(controller, home.Action!.Target);
        Assert.Equal(nameof(PimoApp.Content.HomeWiringSceneController.OnHomeButtonClick), home.Action.Method.Name);
        Assert.Null(hidden.Action);
        // The project is where the app already is: the navigator cannot go there, and the press is let go.
        _scope.log.Expect(LogType.Warning, "[Pelvar.MainSceneController] The project navigator cannot go back to the project now");
        home.Action();
        Assert.Equal(0, before);
    }

    [Fact]
    public void A_scene_without_a_home_button_is_left_alone()
    {
        // None at all: nothing is added and nothing is said (the log watcher fails the test on any warning).
        var bare = new SceneObject("Main").AddComponent<Menagro.SkinnyAppSceneController>();
        bare.OnSceneDidTransitionIn(bare, null);
        Assert.Empty(bare.GetComponentsInChildren<HomeButton>(true));
        Assert.Equal(0, bare.transform.childCount);

        // Only a hidden one: it is no home button of the scene's, and keeps its own action.
        var root = new SceneObject("Other");
        var controller = root.AddComponent<Menagro.SkinnyAppSceneController>();
        var hidden = Home(root.transform, "Hidden", active: false);
        int own = 0;
        // Held in a local so that Assert.Same compares the very same delegate; writing the lambda
        // out again would make another one.
        Action mine = () => own++;
        hidden.Action = mine;
        controller.OnSceneDidTransitionIn(controller, null);
        Assert.Same(mine, hidden.Action);
        Assert.False(hidden.sceneObject.activeSelf);
    }

    [Fact]
    public void An_intro_without_an_animation_goes_on_as_soon_as_the_navigator_is_free()
    {
        // The fields text is the inside of the component's "fields" object, here a scene reference
        // holding the title's guid. No touch is sent, so reaching "Title" shows that this intro
        // goes on by itself.
        Scenes("Chapok.IntroSceneController", $"\"m_NextScene\": {{ \"m_Guid\": \"{TitleGuid}\" }}");
        _scope.host.RunUntil(() => Current == "Title", 300);
    }

    [Fact]
    public void A_title_intro_goes_on_to_the_title_scene_its_scene_names_when_touched()
    {
        Scenes("Palomi.IntroSceneController", $"\"m_TitleScene\": {{ \"m_Guid\": \"{TitleGuid}\" }}");
        _scope.host.RunFrames(30);
        var intro = Engine.EngineObject.FindObjectOfType<Palomi.IntroSceneController>()!;
        // The reference is written as m_TitleScene and read back through NextScene, so this checks
        // that the title's own field feeds the common property. No touch is sent in the 30 frames,
        // and the intro is still current after them.
        Assert.Equal(TitleGuid, intro.NextScene.Guid);
        // Without an animation it waits for the child.
        Assert.Equal("Intro", Current);
    }
}
