#pragma warning disable CS0649 // settings are written by scene data
using Engine;
using PimoAudio;
using PimoTouch;
using PimoUtils;

namespace Quorvik.Building.Menu;

/// <summary>
/// One blueprint of the menu's row: a tap on it while it stands at the centre chooses its building, bounces it and
/// plays its "Selected" sound. Taps on the buttons beside it choose nothing.
/// </summary>
public class BlueprintMenuButton : ScriptComponent, ITouchAreaObserver
{
    public const string SelectedSound = "Selected";

    [SerializeField] private BlueprintType m_BlueprintType;

    private BlueprintMenu? m_Menu;
    private TouchArea? m_TouchArea;
    private BounceScaleBehaviour? m_Bounce;
    private AudioSet? m_AudioSet;
    private Transform? m_Transform;

    /// <summary>The building this button chooses.</summary>
    public BlueprintType BlueprintType { get => m_BlueprintType; set => m_BlueprintType = value; }

    public BlueprintMenu? Menu => m_Menu != null ? m_Menu : m_Menu = GetComponentInParent<BlueprintMenu>(true);

    public virtual TouchArea? TouchArea => m_TouchArea != null ? m_TouchArea : m_TouchArea = GetComponent<TouchArea>();

    public virtual Transform Transform => m_Transform ??= transform;

    public AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponentInChildren<AudioSet>(true);

    /// <summary>The bounce of the button: the first one below it, or one added with the menu's own settings.</summary>
    public BounceScaleBehaviour Bounce
    {
        get
        {
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = GetComponentInChildren<BounceScaleBehaviour>(true);
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = sceneObject.AddComponent<BounceScaleBehaviour>();
            m_Bounce.AmplitudeInPercent = 20f;
            m_Bounce.DurationInFrames = 60;
            m_Bounce.Damping = 0.15f;
            m_Bounce.Strength = 0.15f;
            m_Bounce.enabled = false;
            return m_Bounce;
        }
    }

    public void DoBounce() => Bounce.Trigger();

    public virtual void OnTouchCancelled(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchDown(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchEnter(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchExit(TouchArea touchArea, PimoTouch.Touch touch) { }

    public virtual void OnTouchUp(TouchArea touchArea, PimoTouch.Touch touch)
    {
        if (!touch.IsTap || Menu is not { } menu || !menu.IsCenter(Transform)) return;
        if (!menu.Select(m_BlueprintType)) return;
        DoBounce();
        AudioSet?.Play(SelectedSound);
    }
}
