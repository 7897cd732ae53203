#pragma warning disable CS0649 // settings are written by scene data
using System.Collections;
using Engine;
using PimoTouch;

namespace Quorvik.Machines.Grinder;

/// <summary>
/// The grinder's hook on its rope: it brings one object at a time in from above, dangles it at its resting point,
/// springs toward its target (in fixed steps a frame), lets the object go when the child pulls it off and goes back
/// out of sight, and fetches the next object once the grinder is done with the last. Objects are reused: one that
/// was ground or lost waits, inactive, for its template to be drawn again.
/// </summary>
public class ItemHook : ScriptComponent
{
    public const float TouchRadius = 1.25f;
    public const float HookResponse = 0.05f;
    public const float BounceResponse = 0.1f;
    public const float MaxVelocity = 0.176f;
    public const float HookDamping = 0.86f;
    public const float OffscreenHeight = 5f;
    public const float ObjectDepth = -3f;

    [SerializeField] private List<SceneObject> m_GrindableItemTemplates = [];
    [SerializeField] private Transform? m_ItemHook;
    [SerializeField] private Transform? m_RopeAttachment;
    [SerializeField] private Transform? m_HookInTarget;

    private GrinderController? m_GrinderController;
    private readonly List<GrindableObject> m_Grindables = [];
    private readonly Dictionary<GrindableObject, SceneObject> _templateOf = [];

    public List<SceneObject> GrindableItemTemplates { get => m_GrindableItemTemplates; set => m_GrindableItemTemplates = value; }

    public Transform? Item_Hook { get => m_ItemHook; set => m_ItemHook = value; }

    public Transform? Rope_Attachment { get => m_RopeAttachment; set => m_RopeAttachment = value; }

    public Transform? Hook_In_Target { get => m_HookInTarget; set => m_HookInTarget = value; }

    public Vector2 Velocity { get; set; }

    public Vector2 Target { get; set; }

    public GrindableObject? CurrentObject { get; private set; }

    public bool HasObject => CurrentObject != null;

    public bool ShouldGetNewItem { get; set; }

    /// <summary>Every object the hook has made.</summary>
    public IReadOnlyList<GrindableObject> Grindables => m_Grindables;

    public GrinderController? GrinderController =>
        m_GrinderController != null ? m_GrinderController : m_GrinderController = GetComponentInParent<GrinderController>(true);

    /// <summary>The hook's world x, y; writing it keeps its z.</summary>
    public Vector2 Position
    {
        get => m_ItemHook != null ? new Vector2(m_ItemHook.position.x, m_ItemHook.position.y) : Vector2.zero;
        set
        {
            if (m_ItemHook == null) return;
            m_ItemHook.position = new Vector3(value.x, value.y, m_ItemHook.position.z);
        }
    }

    public Vector2 RestingPosition => m_HookInTarget != null ? new Vector2(m_HookInTarget.position.x, m_HookInTarget.position.y) : Vector2.zero;

    public Vector2 Offscreen => RestingPosition + new Vector2(0f, OffscreenHeight);

    public Vector2 Delta => Target - Position;

    public bool IsTooFar => Vector2.Distance(Position, RestingPosition) > 0.5f;

    protected override void Start()
    {
        ChooseNewObject();
        Position = Offscreen;
        Target = Offscreen;
        StartCoroutine(SendInLater(2f));
    }

    private IEnumerator SendInLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SendHookIn();
    }

    private IEnumerator SendOutLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SendHookOut();
    }

    public void SendHookIn() => Target = RestingPosition;

    public void SendHookOut() => Target = Offscreen;

    public void AddVelocity(Vector2 velocity) => Velocity += velocity;

    /// <summary>The object comes off the hook into the finger's care; a second later the hook goes out.</summary>
    public void Snap(Touch touch)
    {
        if (CurrentObject is { } item)
        {
            item.transform.SetParent(transform.parent, true);
            item.SetTouch(touch);
            CurrentObject = null;
        }
        StartCoroutine(SendOutLater(1f));
    }

    /// <summary>The grinder's finger let the hook go: it springs back to rest, pulled up along its rope when below it.</summary>
    public void LetGo()
    {
        if ((Target - Offscreen).sqrMagnitude < 1e-10f) return;
        Target = RestingPosition;
        Velocity = (Target - Position) * HookResponse;
        if (Position.y < Target.y && m_RopeAttachment != null && m_ItemHook != null)
        {
            var up = m_RopeAttachment.position - m_ItemHook.position;
            Velocity += new Vector2(up.x, up.y) * (Target - Position).magnitude * BounceResponse;
        }
    }

    protected override void Update()
    {
        if (Position.y >= Offscreen.y - 0.5f && ShouldGetNewItem && !HasObject) GetNewItem();
        var v = Velocity + (Target - Position) * HookResponse;
        if (v.magnitude > MaxVelocity) v = v.normalized * MaxVelocity;
        Position += v;
        Velocity = v * HookDamping;
        if (CurrentObject is { } item)
        {
            var p = item.transform.position;
            item.transform.position = new Vector3(Position.x, Position.y, p.z);
        }
        if (m_RopeAttachment != null && m_ItemHook != null)
        {
            var d = m_ItemHook.position - m_RopeAttachment.position;
            m_ItemHook.rotation = Quaternion.Euler(0f, 0f, 90f + MathF.Atan2(d.y, d.x) * Mathf.Rad2Deg);
        }
    }

    private void GetNewItem()
    {
        if ((Target - RestingPosition).sqrMagnitude < 1e-10f)
        {
            ShouldGetNewItem = true;
            return;
        }
        ShouldGetNewItem = false;
        ChooseNewObject();
        Target = RestingPosition;
    }

    /// <summary>Hangs an object of a template drawn at random on the hook: an idle one of that template, else a new one.</summary>
    private void ChooseNewObject()
    {
        if (m_GrindableItemTemplates.Count == 0 || m_ItemHook == null)
        {
            Debug.LogError("[ItemHook] No grindable item templates: the hook brings nothing.");
            return;
        }
        var template = m_GrindableItemTemplates[Engine.Random.Range(0, m_GrindableItemTemplates.Count)];
        GrindableObject? item = null;
        foreach (var made in m_Grindables)
            if (made != null && !made.sceneObject.activeSelf && _templateOf.TryGetValue(made, out var t) && t == template)
            {
                item = made;
                break;
            }
        if (item == null)
        {
            var copy = Instantiate(template, m_ItemHook, false);
            item = copy.GetComponent<GrindableObject>();
            if (item == null)
            {
                Debug.LogError("[ItemHook] The item template " + template.name + " carries no GrindableObject.");
                Destroy(copy);
                return;
            }
            m_Grindables.Add(item);
            _templateOf[item] = template;
        }
        item.transform.SetParent(m_ItemHook, false);
        item.transform.localPosition = new Vector3(0f, 0f, ObjectDepth);
        item.transform.localRotation = Quaternion.identity;
        item.ResetForHook();
        item.sceneObject.SetActive(true);
        CurrentObject = item;
    }
}
