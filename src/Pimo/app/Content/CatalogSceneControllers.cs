/*
 * Wires up how catalogue titles are entered and left. When a title's main scene has come in,
 * HomeWiringSceneController takes over the home button, and a press then asks the project
 * navigator to go back. TitleSceneIntroController hands its scene from the scene data to the base
 * intro before that starts, and Chapok's intro instead waits for the scene navigator when it has
 * no animator. The per-title classes are mostly empty: they give scene data a type of its own to
 * name, and the behaviour stays in the shared bases.
 */
#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using PimoCore.Scenes;
using PimoNavigation;

namespace PimoApp.Content
{
    /// <summary>
    /// The root controller of a catalogue title's main scene: once the scene has come in, the first active home
    /// button on its object or below it leads back to the project, whatever it did before.
    /// </summary>
    public abstract class HomeWiringSceneController : SceneController
    {
        /// <summary>
        /// Neither argument is used, so the button is wired whichever scene came before. A subclass
        /// that overrides this must call it, or its home button keeps its earlier action.
        /// </summary>
        public override void OnSceneDidTransitionIn(SceneController? sceneController, SceneTransition? transition)
        {
            // A scene without an active home button is allowed and is simply left unwired. The
            // search happens only now, so a button that becomes active later is not picked up.
            var home = GetComponentInChildren<HomeButton>();
            // This assigns the action and does not add to it, so the button ends up with one
            // handler even if the scene comes in twice.
            if (home != null) home.Action = OnHomeButtonClick;
        }

        /// <summary>
        /// Leaves the title. A press the navigator cannot take now (it is on its way somewhere) is let go, where
        /// asking it anyway would throw inside the button's touch.
        /// </summary>
        public void OnHomeButtonClick()
        {
            // The Try form reports a refusal as false. The warning uses the runtime type, so it
            // names the title's own class, such as Pelvar.MainSceneController, and the user can
            // press again later.
            if (!Project.ProjectNavigator.Instance.TryNavigateToProject())
                Debug.LogWarning("[" + GetType().FullName + "] The project navigator cannot go back to the project now");
        }
    }

    /// <summary>An intro that goes on to the title scene named in the scene data.</summary>
    public abstract class TitleSceneIntroController : IntroSceneController
    {
        /// <summary>
        /// Filled from scene data and read once, in Start.
        /// </summary>
        [SerializeField] private SceneReference m_TitleScene;

        /// <summary>
        /// Code that sets this must do so before Start runs; a later change does not reach
        /// NextScene.
        /// </summary>
        internal SceneReference TitleScene { get => m_TitleScene; set => m_TitleScene = value; }

        protected override void Start()
        {
            // Set ahead of the base call so that whatever the base Start sets going already finds
            // the right destination.
            NextScene = m_TitleScene;
            base.Start();
        }
    }
}

namespace Pelvar
{
    /// <summary>
    /// Sealed and empty: home-button changes belong in the shared base, where they reach all the
    /// titles at once.
    /// </summary>
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Gravet
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Fornil
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Tarnop
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Brendal
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Grubbet
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Raptino
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Medrin
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Jolvar
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace NewAgrel
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Pebrundt
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Kibbel
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Houndel
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Klenda
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Voglin
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Holidra
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Brumel
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace dwelk
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace kubrit
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace fiesko
{
    public sealed class MainSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Dormik
{
    /// <summary>
    /// The name differs from MainSceneController, but the base and the behaviour are the same;
    /// scene data refers to the class by name, so the two names are not interchangeable.
    /// </summary>
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Nunelo
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace NuneloFree
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Marlik
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Zibbet
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Ulmara
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Sprindel
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Sylvor
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Palomi
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Chapok
{
    /// <summary>
    /// This covers Chapok's main scene only; turning the screen back to portrait or out of it is
    /// the descriptor's task.
    /// </summary>
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Pressel
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Grolmo
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Tonkel
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Delmaro
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Aviro
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Yapsel
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Vantor
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Cogmir
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Glissa
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Hummet
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Orbano
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Capello
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Wrenko
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Burgel
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Hamlo
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Menagro
{
    public sealed class SkinnyAppSceneController : PimoApp.Content.HomeWiringSceneController;
}

namespace Palomi
{
    /// <summary>
    /// Inherits the serialized title scene, so Palomi's destination is chosen in its scene data and
    /// not in code.
    /// </summary>
    public sealed class IntroSceneController : PimoApp.Content.TitleSceneIntroController;
}

namespace Vantor
{
    public sealed class IntroSceneController : PimoApp.Content.TitleSceneIntroController;
}

namespace Chapok
{
    /// <summary>An intro that, without an animation to watch, goes on as soon as the scene navigator is free.</summary>
    public sealed class IntroSceneController : PimoApp.IntroSceneController
    {
        /// <summary>
        /// Unlike the intros above, this one derives straight from the app's intro controller and
        /// does not set NextScene itself.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            // Checked after the base Start. With an animator present nothing is added, and moving
            // on is left to the base class; without one, no animation end would ever trigger it.
            if (IntroAnimator == null) StartCoroutine(NavigateWhenIdle());
        }

        /// <summary>
        /// Checks once a frame: a navigator busy for three checks costs three frames of waiting.
        /// The pattern also fails on a null Instance, so a missing navigator ends the wait instead
        /// of throwing here.
        /// </summary>
        private IEnumerator NavigateWhenIdle()
        {
            while (SceneNavigator.Instance is { IsBusy: true }) yield return null;
            // Reached only once the navigator is not busy, so the request does not collide with
            // the transition that brought the intro in.
            NavigateToNextScene();
        }
    }

    public sealed class TitleSceneController : PimoApp.TitleSceneController;
}
