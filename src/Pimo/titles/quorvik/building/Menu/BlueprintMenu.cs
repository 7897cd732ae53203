using Engine;
using Engine.Rendering;
using PimoAudio;
using PimoTouch;

namespace Quorvik.Building.Menu;

/// <summary>
/// The swipeable row of blueprint buttons of one theme: it follows a finger, snaps to the page nearest its position
/// when let go slowly or to the next page when flicked, and wraps its buttons round so that it has no end. A row of
/// <see cref="MinimumWrappingCount"/> buttons or fewer does not wrap: it stops at its first and last button.
/// </summary>
public class BlueprintMenu : ScriptComponent, ISingleTouchObserver
{
    public const float Spacing = 6f;
    public const float Response = 0.2f;
    public const float SwipeThreshold = 0.25f;
    public const float CenterTolerance = 0.4f;
    public const string SwipeSound = "Swipe";

    /// <summary>Rows of this many buttons or fewer do not wrap (their wrap bounds would push buttons to and fro).</summary>
    public const int MinimumWrappingCount = 3;

    [SerializeField] private ThemeType m_ThemeType;

    private Camera? m_Camera;
    private BlueprintMenuController? m_MenuController;
    private AudioSet? m_AudioSet;
    private Transform? m_Transform;
    private bool _registered;

    public ThemeType ThemeType { get => m_ThemeType; set => m_ThemeType = value; }

    public List<BlueprintMenuButton> Buttons { get; private set; } = [];

    /// <summary>The page the row rests on: the row's x is the page times the spacing.</summary>
    public int Page { get; set; }

    public PimoTouch.Touch? Touch { get; private set; }

    public float Offset { get; private set; }

    public float Initial { get; private set; }

    /// <summary>Last frame's distance from the row to its target.</summary>
    public float Velocity { get; private set; }

    public float TargetPosition { get; private set; }

    public bool IsGrabbed => Touch != null;

    /// <summary>Whether the row moves its buttons round at its ends.</summary>
    public bool Wraps => Buttons.Count > MinimumWrappingCount;

    public Camera? Camera => m_Camera != null ? m_Camera : m_Camera = Camera.main;

    public BlueprintMenuController? MenuController =>
        m_MenuController != null ? m_MenuController : m_MenuController = GetComponentInParent<BlueprintMenuController>(true);

    public AudioSet? AudioSet => m_AudioSet != null ? m_AudioSet : m_AudioSet = GetComponentInChildren<AudioSet>(true);

    public Transform Transform => m_Transform ??= transform;

    protected override void Awake()
    {
        if (ThemeSkinner.Instance?.ThemeDefinition is { } theme && theme.ThemeType != m_ThemeType)
        {
            sceneObject.SetActive(false);
            return;
        }
        Page = 0;
        Buttons = [.. GetComponentsInChildren<BlueprintMenuButton>(false)];
        SpaceOut();
        if (!Wraps) Page = ClampPage(Page);
    }

    protected override void OnEnable()
    {
        if (_registered || TouchDispatcher.Instance is not { } dispatcher) return;
        dispatcher.Add(this, 0, true);
        _registered = true;
    }

    protected override void OnDisable()
    {
        if (!_registered) return;
        TouchDispatcher.Existing?.Remove(this);
        _registered = false;
        Touch = null;
    }

    /// <summary>
    /// Puts one button a place left of the centre and the others after it to the right in list order, starting from
    /// a random place in the list.
    /// </summary>
    public void SpaceOut()
    {
        int count = Buttons.Count;
        if (count == 0) return;
        int a = Engine.Random.Range(0, Math.Max(count - 1, 1));
        for (int i = -1; i <= count - 2; i++)
        {
            Buttons[a].Transform.localPosition = Vector3.right * (Spacing * i);
            a = (a + 1) % count;
        }
    }

    /// <summary>Sets the story's blueprint, when the type is known, the menu awaits a choice and a story exists.</summary>
    public bool Select(BlueprintType type)
    {
        if (type == BlueprintType.Unknown || MenuController is not { IsWaiting: true } controller || StoryManager.Instance is not { } story) return false;
        // A story that holds this building already raises no change notice; the menu goes on all the same.
        if (story.Blueprint == type) controller.OnBlueprintDidChange(story);
        else story.Blueprint = type;
        return true;
    }

    /// <summary>Whether a button stands at the centre of the screen.</summary>
    public bool IsCenter(Transform button) => Math.Abs(button.position.x) <= CenterTolerance;

    public bool OnTouchBegan(PimoTouch.Touch touch)
    {
        if (Touch != null) return false;
        Touch = touch;
        float x = WorldX(touch);
        Initial = x;
        Offset = x - Transform.position.x;
        return true;
    }

    public void OnTouchMoved(PimoTouch.Touch touch) { }

    public void OnTouchEnded(PimoTouch.Touch touch) => Release(touch);

    public void OnTouchCancelled(PimoTouch.Touch touch) => Release(touch);

    protected override void Update()
    {
        var position = Transform.position;
        TargetPosition = Touch != null ? WorldX(Touch) - Offset : Page * Spacing;
        Velocity = TargetPosition - position.x;
        Transform.position = position + Vector3.right * (Velocity * Response);
        if (!Wraps) return;
        int count = Buttons.Count;
        foreach (var button in Buttons)
        {
            var t = button.Transform;
            float x = t.position.x;
            if (x > (count - 3) * Spacing) t.position += Vector3.right * -(Spacing * count);
            else if (x < (2 - count) * Spacing) t.position += Vector3.right * (Spacing * count);
        }
    }

    private void Release(PimoTouch.Touch touch)
    {
        if (Touch != touch) return;
        int before = Page;
        if (Math.Abs(Velocity) > SwipeThreshold) Page += Velocity >= 0f ? 1 : -1;
        else Page = (int)Math.Round(Transform.position.x / Spacing, MidpointRounding.ToEven);
        if (!Wraps) Page = ClampPage(Page);
        if (Page != before) AudioSet?.Play(SwipeSound);
        Touch = null;
    }

    /// <summary>The nearest page at which one of a short row's buttons stands at the centre.</summary>
    private int ClampPage(int page)
    {
        if (Buttons.Count == 0) return page;
        float lowest = float.PositiveInfinity, highest = float.NegativeInfinity;
        foreach (var button in Buttons)
        {
            float x = button.Transform.localPosition.x;
            lowest = Math.Min(lowest, x);
            highest = Math.Max(highest, x);
        }
        int first = (int)Math.Round(-highest / Spacing), last = (int)Math.Round(-lowest / Spacing);
        return Math.Clamp(page, first, last);
    }

    /// <summary>The touch's world x on the row's plane, through the main camera.</summary>
    private float WorldX(PimoTouch.Touch touch)
    {
        if (Camera is not { } camera) return Transform.position.x;
        float depth = Transform.position.z - camera.transform.position.z;
        return camera.ScreenToWorldPoint(new Vector3(touch.Position.x, touch.Position.y, depth)).x;
    }
}
