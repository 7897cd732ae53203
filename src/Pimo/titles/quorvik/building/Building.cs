using System.Collections;
using Engine;
using Engine.Particles;
using Engine.Physics2D;
using PimoAudio;
using PimoUtils;
using Quorvik.Utils;
using DepthGroup = Quorvik.Utils.DepthGroup;
using IDepthGroupElement = Quorvik.Utils.IDepthGroupElement;

namespace Quorvik.Building;

/// <summary>
/// The structure that the truckloads raise. It shows the story's progress by moving its <see cref="StructureMask"/>
/// from its bottom bound to its top bound, puffs dust where the mask edge crosses the structure, plays the progress
/// sounds, and once the progress is full and the mask has arrived finishes itself with sparkles. It carries the
/// paint variants, the camera placements the site uses, the decoration collider stickers land on, and the point
/// where the hopper attaches.
/// </summary>
public class Building : ScriptComponent, IBlueprint, IDepthGroupElement
{
    public const float MaskResponse = 0.5f;
    public const float MaskMinimumStep = 0.01f;
    public const float MaskSnapDistance = 0.001f;
    public const float FinishDelay = 0.25f;

    [SerializeField] private BlueprintType m_BlueprintType;
    [SerializeField] private Vector3 m_PositionOffset;
    [SerializeField] private Transform? m_CameraPosition;
    [SerializeField] private float m_CameraSize = 4f;
    [SerializeField] private float m_DirtRequiredToComplete = 2.5f;
    [SerializeField] private ParticleSystem? m_Sparkles;
    [SerializeField] private Transform? m_BottomBound;
    [SerializeField] private Transform? m_TopBound;
    [SerializeField] private float m_AutoCompletePercent;
    [SerializeField] private SceneObject? m_StructureVisuals;
    [SerializeField] private Collider2D[]? m_StructureColliders;
    [SerializeField] private Transform? m_CustomizationCameraPosition;
    [SerializeField] private float m_CustomizationCameraSize = 2f;
    [SerializeField] private List<PaintOption> m_PaintOptions = [];
    [SerializeField] private Transform? m_HopperConnectionPosition;

    private CloudController? m_CloudController;
    private StructureMask? m_Mask;
    private PolygonCollider2D? m_DecorationHitCollider;
    private BounceScaleBehaviour? m_Bounce;
    private Transform? m_Transform;
    private StoryManager? m_SubscribedStory;

    private BuildingSite? m_Site;

    /// <summary>The building site this belongs to, found among its parents.</summary>
    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    public virtual BlueprintType BlueprintType { get => m_BlueprintType; set => m_BlueprintType = value; }

    public virtual DepthGroup? DepthGroup { get; set; }

    public virtual Transform Transform => m_Transform ??= transform;

    public virtual Vector3 PositionOffset { get => m_PositionOffset; set => m_PositionOffset = value; }

    public virtual Transform? CameraPosition { get => m_CameraPosition; set => m_CameraPosition = value; }

    public virtual float CameraSize { get => m_CameraSize; set => m_CameraSize = value; }

    public virtual float DirtRequiredToComplete { get => m_DirtRequiredToComplete; set => m_DirtRequiredToComplete = value; }

    public virtual ParticleSystem? Sparkles { get => m_Sparkles; set => m_Sparkles = value; }

    public virtual Transform? BottomBound { get => m_BottomBound; set => m_BottomBound = value; }

    public virtual Transform? TopBound { get => m_TopBound; set => m_TopBound = value; }

    public virtual float AutoCompletePercent { get => m_AutoCompletePercent; set => m_AutoCompletePercent = value; }

    public virtual SceneObject? StructureVisuals { get => m_StructureVisuals; set => m_StructureVisuals = value; }

    public virtual Collider2D[] StructureColliders { get => m_StructureColliders ?? []; set => m_StructureColliders = value; }

    public virtual Transform? CustomizationCameraPosition { get => m_CustomizationCameraPosition; set => m_CustomizationCameraPosition = value; }

    public virtual float CustomizationCameraSize { get => m_CustomizationCameraSize; set => m_CustomizationCameraSize = value; }

    public virtual List<PaintOption> PaintOptions => m_PaintOptions;

    public virtual Transform? HopperConnectionPosition { get => m_HopperConnectionPosition; set => m_HopperConnectionPosition = value; }

    public virtual PaintOption? CurrentPaintOption { get; set; }

    public virtual bool IsFinished { get; set; }

    public virtual float DirtReceived { get; set; }

    public AudioPlayer? ProgressAudioPlayer { get; private set; }

    public virtual CloudController? CloudController => m_CloudController != null ? m_CloudController : m_CloudController = GetComponentInChildren<CloudController>(true);

    public virtual StructureMask? Mask => m_Mask != null ? m_Mask : m_Mask = GetComponentInChildren<StructureMask>(true);

    /// <summary>The polygon collider of the current paint variant: the area stickers land on.</summary>
    public virtual PolygonCollider2D? DecorationHitCollider =>
        m_DecorationHitCollider != null ? m_DecorationHitCollider
        : m_DecorationHitCollider = CurrentPaintOption != null ? CurrentPaintOption.GetComponentInChildren<PolygonCollider2D>(true) : null;

    /// <summary>The building's bounce, which a placed sticker sets off; made (small and slow) when the template has none.</summary>
    public virtual BounceScaleBehaviour Bounce
    {
        get
        {
            if (m_Bounce != null) return m_Bounce;
            m_Bounce = GetComponent<BounceScaleBehaviour>();
            if (m_Bounce == null)
            {
                m_Bounce = sceneObject.AddComponent<BounceScaleBehaviour>();
                m_Bounce.AmplitudeInPercent = 0.5f;
                m_Bounce.DurationInFrames = 30;
                m_Bounce.Damping = 0.2f;
                m_Bounce.Strength = 0.15f;
                m_Bounce.enabled = false;
            }
            return m_Bounce;
        }
    }

    /// <summary>The story's progress, 0 without a story.</summary>
    public virtual float Progress
    {
        get => StoryManager.Instance is { } story ? story.BuildingSiteProgress : 0f;
        set
        {
            if (StoryManager.Instance is { } story) story.BuildingSiteProgress = value;
        }
    }

    /// <summary>The mask is still on its way to its target.</summary>
    public virtual bool IsUpdating => Mask is { } m && !m.IsAtDestination;

    public virtual bool HasParticles => CloudController is { } c && c.HasParticles;

    /// <summary>The mask has arrived and the progress is full.</summary>
    public virtual bool IsComplete => Mask is { } m && m.IsAtDestination && Progress >= 1f;

    /// <summary>A truckload's dirt: the progress grows by the amount over the dirt the whole building takes.</summary>
    public virtual void AddDirt(float amount)
    {
        if (StoryManager.Instance is not { } story) return;
        DirtReceived += amount;
        var required = m_DirtRequiredToComplete > 0f ? m_DirtRequiredToComplete : 1f;
        story.BuildingSiteProgress = story.BuildingSiteProgress + amount / required;
    }

    public virtual void SetPaintOption(int index)
    {
        if (index >= 0 && index < m_PaintOptions.Count) SetPaintOption(m_PaintOptions[index]);
    }

    /// <summary>Shows only the given variant and makes it the current one.</summary>
    public virtual void SetPaintOption(PaintOption option)
    {
        foreach (var o in m_PaintOptions)
        {
            if (o != null && o != option) o.SetActive(false);
        }
        option.SetActive(true);
        CurrentPaintOption = option;
        m_DecorationHitCollider = null;
    }

    /// <summary>Whether any of the points lies inside the decoration area.</summary>
    public virtual bool HitTest(IEnumerable<Transform> points)
    {
        if (DecorationHitCollider is not { } area) return false;
        foreach (var t in points)
        {
            if (t != null && PolygonContains(area, t.position)) return true;
        }
        return false;
    }

    /// <summary>Whether the collider touches the decoration area (tested on the shapes' places, enabled or not).</summary>
    public virtual bool HitTest(Collider2D collider)
    {
        if (DecorationHitCollider is not { } area) return false;
        var outline = WorldPoints(area);
        var other = ColliderShapes.WorldOutline(collider);
        if (other.Length == 0) return false;
        foreach (var p in other)
        {
            if (Contains(outline, p)) return true;
        }
        foreach (var p in outline)
        {
            if (Contains(other, p)) return true;
        }
        return false;
    }

    private static bool PolygonContains(PolygonCollider2D area, Vector3 point) => Contains(WorldPoints(area), point);

    private static Vector2[] WorldPoints(PolygonCollider2D area)
    {
        var t = area.transform;
        var points = area.points;
        var world = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++) world[i] = t.TransformPoint(points[i] + area.offset);
        return world;
    }

    /// <summary>The even-odd test of a point against a closed outline.</summary>
    public static bool Contains(Vector2[] outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.y > p.y) != (b.y > p.y) && p.x < (b.x - a.x) * (p.y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        return inside;
    }

    /// <summary>The mask's target for the progress; immediate places it there, with the clouds, at once.</summary>
    public virtual void SetMaskPosition(float value, bool immediate)
    {
        if (Mask is not { } mask) return;
        var bottom = m_BottomBound != null ? m_BottomBound.position.y : mask.Position;
        var top = m_TopBound != null ? m_TopBound.position.y : bottom;
        mask.TargetPosition = Mathf.Lerp(bottom, top, Mathf.Clamp01(value));
        if (!immediate) return;
        mask.Position = mask.TargetPosition;
        if (CloudController is { } clouds)
        {
            clouds.UpdateClouds(mask.Position);
            clouds.StopAll();
        }
    }

    public virtual void OnSiteProgressChanged(IStory story) => SetMaskPosition(story.BuildingSiteProgress, false);

    protected override void Start()
    {
        IsFinished = false;
        if (Mask is { } mask)
        {
            mask.sceneObject.SetActive(true);
            if (CloudController is { } clouds && mask.LeftBound != null && mask.RightBound != null)
            {
                clouds.CreateClouds(mask.LeftBound.position, mask.RightBound.position, StructureColliders);
            }
        }
        var story = StoryManager.Instance;
        if (story != null)
        {
            SetMaskPosition(story.BuildingSiteProgress, true);
            story.OnBuildingSiteProgressDidChange += OnSiteProgressChanged;
            m_SubscribedStory = story;
        }
        var index = story != null ? Math.Clamp(story.BuildingPaintIndex, 0, Math.Max(0, m_PaintOptions.Count - 1)) : 0;
        SetPaintOption(index);
    }

    protected override void Update()
    {
        var mask = Mask;
        if (mask == null) return;
        if (!IsFinished) StepMask(mask, Time.deltaTime);

        var clouds = CloudController;
        var arrived = mask.IsAtDestination;
        if (clouds != null)
        {
            if (IsFinished || arrived) clouds.StopAll();
            else clouds.UpdateClouds(mask.Position);
        }

        var audio = Site?.Audio;
        if (!IsFinished && !arrived)
        {
            if (ProgressAudioPlayer == null) ProgressAudioPlayer = audio?.Play("BuildingProgress") ?? ProgressAudioPlayer;
        }
        else if (ProgressAudioPlayer != null && arrived)
        {
            if (IsComplete) audio?.Play("BuildingComplete");
            else audio?.Play(string.Format("BuildingPartiallyComplete ({0})", PartialCompletionSound(Progress)));
            ProgressAudioPlayer.Stop();
            ProgressAudioPlayer = null;
        }

        if (IsComplete && !IsFinished) StartCoroutine(Finish());
    }

    /// <summary>The number of the partial-completion sound: 1 below a third, 2 below two thirds, 3 from there.</summary>
    public static int PartialCompletionSound(float progress) => Math.Clamp((int)MathF.Floor(progress * 3f) + 1, 1, 3);

    /// <summary>One step of the mask toward its target: half the distance a second, at least 0.01, never past it.</summary>
    public static void StepMask(StructureMask mask, float deltaTime)
    {
        var d = mask.TargetPosition - mask.Position;
        if (d == 0f) return;
        var distance = Math.Abs(d);
        var move = Math.Min(Math.Max(distance * deltaTime * MaskResponse, MaskMinimumStep), distance);
        var next = mask.Position + Math.Sign(d) * move;
        var remaining = mask.TargetPosition - next;
        if (Math.Abs(remaining) < MaskSnapDistance || Math.Sign(remaining) != Math.Sign(d)) next = mask.TargetPosition;
        mask.Position = next;
    }

    private IEnumerator Finish()
    {
        IsFinished = true;
        yield return new WaitForSeconds(FinishDelay);
        m_Sparkles?.Play();
        Site?.Audio?.Play("Sparkle");
        if (m_StructureVisuals != null) m_StructureVisuals.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (m_SubscribedStory != null) m_SubscribedStory.OnBuildingSiteProgressDidChange -= OnSiteProgressChanged;
        m_SubscribedStory = null;
        DepthGroup?.RemoveElement(this);
    }

    protected override void Reset()
    {
        m_BlueprintType = BlueprintType.Unknown;
        m_PositionOffset = Vector3.zero;
        m_CameraSize = 4f;
        m_DirtRequiredToComplete = 2.5f;
        m_CustomizationCameraSize = 2f;
    }
}
