/*
 * Keeps a private copy of the creator's character on show. OnEnable copies the preview that
 * already exists and then subscribes, so each later CharacterPreviewGenerated replaces the copy
 * through ShowCopy and DidStartNewCharacter removes it. OnDisable unsubscribes and destroys the
 * copy, so enabling again starts from the creator's current preview. The creator's own character
 * is only read as the source for Instantiate, while behaviours, layer and position are applied to
 * the copy.
 */
using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoCrew.Rigs;
using PimoCrew.Utils;
using PimoNavigation;
using PimoTouch;

namespace PimoCrew.Creator.Views.Controls;

/// <summary>
/// The live character beside the creator's screens: on every new preview of the creator it throws its old copy
/// away and shows a fresh copy in its own depth layer, where the child can tap and grab it. It moves between three
/// places with its waypoint mover and gives circle wipes the character as their focus.
/// </summary>
public sealed class CharacterPreview : ScriptComponent, ITransitionFocus
{
    /// <summary>
    /// The values are passed to the waypoint mover as indices, so they must match the order of its
    /// waypoints.
    /// </summary>
    public enum Position
    {
        RightSide = 0,
        Centre = 1,
        LeftSide = 2,
    }

    [SerializeField] private Camera? m_Camera;
    [SerializeField] private Component? m_CharacterCreator;
    [SerializeField] private WaypointMover? m_PositionMover;
    [SerializeField] private Layer? m_Layer;
    [SerializeField] private CharacterPreviewBehaviour? m_Behaviours;

    /// <summary>
    /// The source actually subscribed to; CharacterCreator may find a different one later, and
    /// Unsubscribe must detach from this one.
    /// </summary>
    private ICharacterPreviewSource? _subscribed;

    public event Action<CrewCharacter>? NewCharacterPreview;

    public Camera? Camera { get => m_Camera; set => m_Camera = value; }

    public WaypointMover? PositionMover { get => m_PositionMover; set => m_PositionMover = value; }

    public Layer? Layer { get => m_Layer; set => m_Layer = value; }

    public CharacterPreviewBehaviour? Behaviours { get => m_Behaviours; set => m_Behaviours = value; }

    public Component? CharacterCreatorComponent { get => m_CharacterCreator; set => m_CharacterCreator = value; }

    public ICharacterPreviewSource? CharacterCreator
    {
        get
        {
            // The component set or found earlier is used while it lives; otherwise the parents are
            // searched, inactive ones included, and the result is remembered.
            if (m_CharacterCreator is ICharacterPreviewSource creator && m_CharacterCreator.IsAlive()) return creator;
            var found = GetComponentInParent<ICharacterPreviewSource>(true);
            m_CharacterCreator = found as Component;
            return found;
        }
    }

    public CrewCharacter? PreviewCharacter { get; private set; }

    public string? ActiveAssemblyHandle { get; set; }

    public void Show()
    {
        if (m_Layer != null) m_Layer.sceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (m_Layer != null) m_Layer.sceneObject.SetActive(false);
    }

    public void MoveToRightSide(bool animated) => MoveTo(Position.RightSide, animated);

    public void MoveToCentre(bool animated) => MoveTo(Position.Centre, animated);

    public void MoveToLeftSide(bool animated) => MoveTo(Position.LeftSide, animated);

    /// <summary>
    /// The character's place in the camera's viewport: its drawn middle, else its layer's place; the middle of the
    /// view when there is no camera or nothing to show (a wipe then closes on the centre instead of failing).
    /// </summary>
    public Vector2 GetTransitionFocus()
    {
        if (m_Camera == null) return new Vector2(0.5f, 0.5f);
        Vector3 world;
        // A copy that is inactive or draws nothing has no useful middle, so the layer's position
        // stands in for it.
        if (PreviewCharacter != null && PreviewCharacter.sceneObject.activeInHierarchy && DrawnBounds(PreviewCharacter.sceneObject) is { } bounds) world = bounds.center;
        else if (m_Layer != null) world = m_Layer.transform.position;
        else return new Vector2(0.5f, 0.5f);
        Vector3 p = m_Camera.WorldToViewportPoint(world);
        // Viewport units run from 0 to 1 across the view. The result is not clamped, so a
        // character out of view gives a value outside that range.
        return new Vector2(p.x, p.y);
    }

    public void Subscribe()
    {
        // Detaching first keeps a repeated call from attaching the handlers twice, which would
        // make two copies per preview.
        Unsubscribe();
        if (CharacterCreator is not { } creator) return;
        creator.DidStartNewCharacter += OnDidStartNewCharacter;
        creator.CharacterPreviewGenerated += ShowCopy;
        _subscribed = creator;
    }

    public void Unsubscribe()
    {
        if (_subscribed == null) return;
        _subscribed.DidStartNewCharacter -= OnDidStartNewCharacter;
        _subscribed.CharacterPreviewGenerated -= ShowCopy;
        _subscribed = null;
    }

    protected override void OnEnable()
    {
        if (m_Camera != null)
            foreach (var area in GetComponentsInChildren<TouchArea>(true))
                if (area.Camera == null) area.Camera = m_Camera;
        if (CharacterCreator?.CharacterPreview is { } master) ShowCopy(master);
        Subscribe();
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        DestroyCopy();
    }

    private void MoveTo(Position position, bool animated)
    {
        if (m_PositionMover != null) m_PositionMover.MoveTo((int)position, animated);
    }

    private void OnDidStartNewCharacter(CrewCharacterDefinition definition) => DestroyCopy();

    private void DestroyCopy()
    {
        if (PreviewCharacter != null) Destroy(PreviewCharacter.sceneObject);
        PreviewCharacter = null;
    }

    private void ShowCopy(CrewCharacter? master)
    {
        // The old copy goes even when the new master is null, so a null preview leaves nothing on
        // show.
        DestroyCopy();
        if (master == null || Instantiate(master.sceneObject) is not { } copy) return;
        PreviewCharacter = copy.GetComponent<CrewCharacter>();
        // A copy without the character component cannot be used here and would be left in the
        // scene with no owner, so it is destroyed.
        if (PreviewCharacter == null)
        {
            Destroy(copy);
            return;
        }
        if (m_Behaviours != null) m_Behaviours.AddBehaviours(PreviewCharacter);
        // Kept inactive while its layer, position and scale are set, so it is not active halfway
        // through the change.
        copy.SetActive(false);
        copy.SetLayer(sceneObject.layer);
        var layer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        if (m_Layer != null)
        {
            copy.transform.position = m_Layer.transform.position;
            m_Layer.Add(layer);
        }
        copy.transform.localScale = Vector3.one;
        copy.SetActive(true);
        // Called once the copy is active and in place, and before listeners of NewCharacterPreview
        // hear of it.
        if (m_Behaviours != null) m_Behaviours.OnNewPreviewCharacterReady(PreviewCharacter);
        NewCharacterPreview?.Invoke(PreviewCharacter);
    }

    private static Bounds? DrawnBounds(SceneObject root)
    {
        // Stays null when nothing is drawn, so the caller can tell that from a real box; starting
        // from an empty box would pull the middle towards the origin.
        Bounds? total = null;
        foreach (var renderer in root.GetComponentsInChildren<Renderer>(false))
        {
            if (!renderer.enabled) continue;
            if (total is { } b)
            {
                b.Encapsulate(renderer.bounds);
                // Bounds is a struct and b is a copy, so the grown box has to be stored back.
                // Boxes spanning 0 to 2 and 4 to 6 on one axis join to 0 to 6, with the middle at
                // 3.
                total = b;
            }
            else total = renderer.bounds;
        }
        return total;
    }
}
