/*
 * Stages and photographs a character for CreatorMomentsController, which puts the picture into the
 * moment it saves. Awake prunes and hides the configured backdrops, so it has to run before the
 * first capture. CaptureCharacter clears away what an earlier capture left in the two private
 * fields, picks a shot and starts the Capture coroutine. That coroutine dresses the stage, sets up
 * the camera, waits for the end of the frame and cleans up in the capturer's callback before
 * handing the picture on.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoCore.Depth;
using PimoMoments;
using PimoPlayset.Utils;

namespace PimoCrew.Creator.Moments;

/// <summary>
/// Takes a moment's picture of the character: a copy of the preview stands in front of a backdrop drawn at random,
/// and a moment image capturer renders it on its own layer. Without a shot (no backdrop set) there is no picture,
/// and the capture says so at once rather than never.
/// </summary>
public sealed class CreatorMomentCapturer : ScriptComponent
{
    public const int CameraLayerId = 31;

    [Serializable]
    public sealed class ShotConfig
    {
        [SerializeField] private Layer? m_BackgroundRoot;
        [SerializeField] private List<Layer?>? m_CharacterPositions = [];
        [SerializeField] private Transform? m_CameraPosition;
        /// <summary>
        /// Zero, positive and negative values choose three different ways of framing; Capture works
        /// out the result where it sets the orthographic size.
        /// </summary>
        [SerializeField] private float m_CameraSize;
        [SerializeField] private string? m_AnchorType;

        public Layer? BackgroundRoot { get => m_BackgroundRoot; set => m_BackgroundRoot = value; }

        public List<Layer?> CharacterPositions { get => m_CharacterPositions ??= []; set => m_CharacterPositions = value; }

        public Transform? CameraPosition { get => m_CameraPosition; set => m_CameraPosition = value; }

        public float CameraSize { get => m_CameraSize; set => m_CameraSize = Math.Clamp(value, -5f, 5f); }

        public string? AnchorType { get => m_AnchorType; set => m_AnchorType = value; }
    }

    [SerializeField] private float m_AspectRatio = 1f;
    [SerializeField] private int m_PixelHeight = 512;
    [SerializeField] private Layer? m_Layer;
    [SerializeField] private List<ShotConfig?>? m_ShotConfigs = [];

    private Coroutine? _capture;
    /// <summary>
    /// The copy on stage, kept here so that the next CaptureCharacter can destroy it when the
    /// coroutine is stopped before its own cleanup.
    /// </summary>
    private SceneObject? _copy;

    public float AspectRatio { get => m_AspectRatio; set => m_AspectRatio = Math.Clamp(value, 0.1f, 10f); }

    public int PixelHeight { get => m_PixelHeight; set => m_PixelHeight = Math.Clamp(value, 0, 1080); }

    public Layer Layer
    {
        // Resolved on first use and then kept: the set layer, else one found on this object or
        // below it, inactive ones included, else a new one on this object.
        get => m_Layer != null ? m_Layer : m_Layer = GetComponentInChildren<Layer>(true) ?? sceneObject.AddComponent<Layer>();
        set => m_Layer = value;
    }

    public List<ShotConfig?> ShotConfigs { get => m_ShotConfigs ??= []; set => m_ShotConfigs = value; }

    protected override void Awake()
    {
        // Walks backwards because RemoveAt shifts the later entries down; the loop after it relies
        // on every remaining shot having a backdrop.
        for (int i = ShotConfigs.Count - 1; i >= 0; i--)
            if (ShotConfigs[i]?.BackgroundRoot == null) ShotConfigs.RemoveAt(i);
        foreach (var shot in ShotConfigs) shot!.BackgroundRoot!.sceneObject.SetActive(false);
    }

    /// <summary>Stops a capture running and pictures the character; <paramref name="completed"/> gets the picture, or none without a shot.</summary>
    public void CaptureCharacter(SceneObject? character, Action<Texture2D?>? completed)
    {
        if (_capture != null) StopCoroutine(_capture);
        _capture = null;
        if (_copy != null) Destroy(_copy);
        _copy = null;
        // Filters again, since ShotConfigs can be replaced or added to after Awake.
        var shots = ShotConfigs.Where(s => s?.BackgroundRoot != null).ToList();
        if (character == null || shots.Count == 0)
        {
            Debug.LogWarning("[CreatorMomentCapturer] No shot with a backdrop to picture the character in; the moment has no picture", this);
            completed?.Invoke(null);
            return;
        }
        _capture = StartCoroutine(Capture(character, shots[Engine.Random.Range(0, shots.Count)]!, completed));
    }

    private IEnumerator Capture(SceneObject character, ShotConfig shot, Action<Texture2D?>? completed)
    {
        var copy = _copy = CharacterCreatorUtil.Duplicate(character)!;
        var backdrop = shot.BackgroundRoot!;
        backdrop.transform.position = Vector3.zero;
        Layer.Add(backdrop);
        backdrop.sceneObject.SetActive(true);

        var positions = shot.CharacterPositions.Where(p => p != null).ToList();
        // Without any usable position the backdrop itself serves as the place and parent for the
        // copy.
        var position = positions.Count > 0 ? positions[Engine.Random.Range(0, positions.Count)]! : backdrop;
        var target = position.transform.position;
        // Shifts the copy so that the anchor, not its root, lands at the position's height. With
        // an unrotated, unscaled anchor 1.2 above the root, the root's local y is -1.2, so a
        // position at y 0.5 puts the root at -0.7 and the anchor at 0.5. With no anchor found, the
        // root itself goes to the position.
        if (FindAnchor(copy, shot.AnchorType) is { } anchor) target.y += anchor.transform.InverseTransformPoint(copy.transform.position).y;
        copy.transform.position = target;
        var copyLayer = copy.GetComponent<Layer>() ?? copy.AddComponent<Layer>();
        position.Add(copyLayer);
        copy.transform.localRotation = Quaternion.identity;
        copy.transform.localScale = Vector3.one;
        copy.SetActive(true);

        var capturer = MomentImageCapturer.Create(Camera.main);
        var camera = capturer.Camera!;
        // Measured only once the copy is placed, scaled and active, because the bounds feed both
        // the default camera height and the negative camera sizes.
        var bounds = UtilityExtensions.CalculateRendererBounds<MeshRenderer>(copy);
        if (shot.CameraPosition != null)
        {
            camera.transform.position = shot.CameraPosition.position;
            camera.transform.rotation = shot.CameraPosition.rotation;
        }
        else
        {
            camera.transform.position = new Vector3(0f, bounds.center.y, 0f);
            camera.transform.rotation = Quaternion.identity;
        }
        // Zero gives 1.6 and a positive size is used as it is. A negative one is a multiple of
        // half the character's height: -1.2 with bounds 2 high gives 1.2 * 2 * 0.5 = 1.2, which
        // leaves a margin, as -1 would fit the height exactly.
        camera.orthographicSize = shot.CameraSize == 0f ? 1.6f : shot.CameraSize > 0f ? shot.CameraSize : Math.Abs(shot.CameraSize) * bounds.size.y * 0.5f;
        Layer.Add(capturer.GetComponent<Layer>() ?? capturer.sceneObject.AddComponent<Layer>());
        camera.nearClipPlane = 0.01f;
        camera.farClipPlane = 1000f;
        camera.cullingMask = 1 << CameraLayerId;
        camera.backgroundColor = Color.white;
        camera.allowMSAA = true;
        camera.aspect = m_AspectRatio;
        capturer.Height = m_PixelHeight;
        // Comes after the backdrop, copy and capturer have been added, as the camera's mask admits
        // only this layer.
        PimoCrew.Utils.SceneObjectExtensions.SetLayer(Layer.sceneObject, CameraLayerId);
        yield return new WaitForEndOfFrame();
        capturer.Capture(picture =>
        {
            if (copy != null) Destroy(copy);
            // Clears the field only if it still holds this copy, so a newer capture's copy is not
            // forgotten.
            if (_copy == copy) _copy = null;
            foreach (var each in ShotConfigs)
                if (each?.BackgroundRoot != null) each.BackgroundRoot.sceneObject.SetActive(false);
            _capture = null;
            completed?.Invoke(picture);
        });
    }

    /// <summary>The first active component of the named type on the copy or below it.</summary>
    private static Component? FindAnchor(SceneObject copy, string? typeName)
    {
        // The name must include its namespace, as each loaded assembly is asked for it; an unknown
        // type or one that is no Component gives no anchor.
        if (string.IsNullOrEmpty(typeName)) return null;
        var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(typeName, false)).FirstOrDefault(t => t != null);
        if (type is null || !typeof(Component).IsAssignableFrom(type)) return null;
        return copy.GetComponentsInChildren<Component>(false).FirstOrDefault(type.IsInstanceOfType);
    }
}
