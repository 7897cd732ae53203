#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoCore.Scenes;

namespace PimoApp.Content;

/// <summary>An intro that goes on to the title scene named in the scene data.</summary>
public abstract class TitleSceneIntroController : IntroSceneController
{
    [SerializeField] private SceneReference m_TitleScene;

    internal SceneReference TitleScene { get => m_TitleScene; set => m_TitleScene = value; }

    protected override void Start()
    {
        NextScene = m_TitleScene;
        base.Start();
    }
}
