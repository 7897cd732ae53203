/*
 * Takes a photo in steps driven by the State setter. TakePhoto moves Idle to TakingPhoto, which
 * aims the photo camera like the main one and starts the shot; the camera answers through
 * OnPhotoTaken, which stores the texture and moves on to ShowingFrame. ShowFrame then lays out
 * background, photo and frame once for the current view and starts the flash and sounds, after
 * which Update only eases the photo towards the middle. Nothing here goes back to Idle by itself,
 * so further TakePhoto calls are ignored.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using PimoMoments;
using PimoPhoto;

namespace Quorvik.Building;

/// <summary>
/// The photo at the end of a building's story: the driving camera's view rendered into a texture, handed to play
/// moments, then shown with a flash, the shutter sound and a frame that glides into the middle of the view. It takes
/// one photo per visit and keeps it (<see cref="LastPhoto"/>) until it goes, when the photo is released.
/// </summary>
public class PhotoController : ScriptComponent
{
    public const int PhotoAntiAliasing = 8;
    public const float FrameHeightShare = 0.8f;
    public const float PhotoHeightShare = 0.875f;
    public const float SmoothTime = 0.5f;

    [SerializeField] private PhotoCamera? m_PhotoCamera;
    [SerializeField] private Transform? m_PhotoBackgroundPositionTransform;
    [SerializeField] private Transform? m_PhotoBackgroundScaleTransform;
    [SerializeField] private Transform? m_PhotoFrameTransform;
    [SerializeField] private Transform? m_PhotoFrameDropShadowTransform;
    [SerializeField] private Transform? m_PhotoPositionTransform;
    [SerializeField] private MeshRenderer? m_PhotoRenderer;

    private PhotoControllerState m_State;
    private Vector2 m_FrameVelocity;
    private BuildingSite? m_Site;
    private Transform? m_Transform;
    private Texture2D? m_LastPhoto;

    /// <summary>
    /// Unknown counts as busy too, so TakePhoto does nothing until Start has set Idle.
    /// </summary>
    public virtual bool IsBusy => m_State != PhotoControllerState.Idle;

    /// <summary>
    /// A destroyed texture compares equal to null; the getter turns it into a real null, which
    /// operators such as ?. and ?? understand.
    /// </summary>
    public virtual Texture2D? LastPhoto { get => m_LastPhoto != null ? m_LastPhoto : null; set => m_LastPhoto = value; }

    public virtual Camera? MainCamera => Site?.Camera;

    public virtual PhotoCamera? PhotoCamera { get => m_PhotoCamera; set => m_PhotoCamera = value; }

    public virtual Transform? PhotoBackgroundPositionTransform { get => m_PhotoBackgroundPositionTransform; set => m_PhotoBackgroundPositionTransform = value; }

    public virtual Transform? PhotoBackgroundScaleTransform { get => m_PhotoBackgroundScaleTransform; set => m_PhotoBackgroundScaleTransform = value; }

    public virtual Transform? PhotoFrameTransform { get => m_PhotoFrameTransform; set => m_PhotoFrameTransform = value; }

    public virtual Transform? PhotoFrameDropShadowTransform { get => m_PhotoFrameDropShadowTransform; set => m_PhotoFrameDropShadowTransform = value; }

    public virtual Transform? PhotoPositionTransform { get => m_PhotoPositionTransform; set => m_PhotoPositionTransform = value; }

    public virtual MeshRenderer? PhotoRenderer { get => m_PhotoRenderer; set => m_PhotoRenderer = value; }

    public virtual int PhotoSize => Screen.height;

    public virtual BuildingSite? Site => m_Site != null ? m_Site : m_Site = GetComponentInParent<BuildingSite>(true);

    public virtual Transform Transform => m_Transform ??= transform;

    /// <summary>
    /// World position in the plane; z is kept so that the layers stay in order. Without the
    /// transform it reads as zero and setting it does nothing.
    /// </summary>
    public virtual Vector2 PhotoPosition
    {
        get => m_PhotoPositionTransform != null ? (Vector2)m_PhotoPositionTransform.position : Vector2.zero;
        set
        {
            if (m_PhotoPositionTransform != null) m_PhotoPositionTransform.position = new Vector3(value.x, value.y, m_PhotoPositionTransform.position.z);
        }
    }

    public virtual Vector2 PhotoBackgroundPosition
    {
        get => m_PhotoBackgroundPositionTransform != null ? (Vector2)m_PhotoBackgroundPositionTransform.position : Vector2.zero;
        set
        {
            if (m_PhotoBackgroundPositionTransform != null)
            {
                m_PhotoBackgroundPositionTransform.position = new Vector3(value.x, value.y, m_PhotoBackgroundPositionTransform.position.z);
            }
        }
    }

    /// <summary>
    /// Stores the value before the entry work and ignores a repeat of the current state, so one
    /// photo leads to one flash and one layout.
    /// </summary>
    public virtual PhotoControllerState State
    {
        get => m_State;
        set
        {
            if (m_State == value) return;
            m_State = value;
            OnStateDidChange(value);
        }
    }

    public virtual void TakePhoto()
    {
        if (!IsBusy) State = PhotoControllerState.TakingPhoto;
    }

    private void OnStateDidChange(PhotoControllerState state)
    {
        switch (state)
        {
            case PhotoControllerState.Idle:
                // Hides the background object, which ShowFrame switches on again as its last step.
                if (m_PhotoBackgroundPositionTransform != null) m_PhotoBackgroundPositionTransform.sceneObject.SetActive(false);
                break;
            case PhotoControllerState.TakingPhoto:
                var main = MainCamera;
                if (m_PhotoCamera == null || main == null)
                {
                    Debug.LogError("[PhotoController] There is no camera to take the photo with.");
                    return;
                }
                // Position, background colour and view size are copied at each shot, since the
                // main camera may have moved or zoomed. Taking the screen's width and height gives
                // the photo the proportions ShowFrame lays out for.
                m_PhotoCamera.Transform.position = main.transform.position;
                m_PhotoCamera.Camera.backgroundColor = main.backgroundColor;
                m_PhotoCamera.Camera.orthographicSize = main.orthographicSize;
                m_PhotoCamera.TakePhoto(Screen.width, Screen.height, PhotoAntiAliasing, null, OnPhotoTaken);
                break;
            case PhotoControllerState.ShowingFrame:
                ShowFrame();
                break;
        }
    }

    public virtual void OnPhotoTaken(Texture2D photo)
    {
        // The controller owns the photo, so an earlier one is released before its reference is
        // lost, unless the same texture was handed in again.
        if (m_LastPhoto != null && m_LastPhoto != photo) Destroy(m_LastPhoto);
        LastPhoto = photo;
        var topic = ThemeSkinner.Instance?.ThemeDefinition?.MomentsTopicID ?? "";
        // Without a moments host (this edition has none) there is nobody to keep it for: asking would only warn.
        if (MomentsAdaptor.CreateMomentsAdaptorImpl != null) Moment.Create(topic, topic, "").AddImage(photo).Save();
        else Debug.Log("[PhotoController] No moments host: the photo is shown but not kept.");
        // Comes last because entering ShowingFrame puts LastPhoto on the renderer straight away.
        State = PhotoControllerState.ShowingFrame;
    }

    private void ShowFrame()
    {
        var main = MainCamera;
        if (main == null) return;
        // Width over height of the screen, with 1 as fallback so that a zero height does not
        // divide.
        var c = Screen.height > 0 ? Screen.width / (float)Screen.height : 1f;
        // The orthographic size is half the visible height, so h is the full height in world
        // units.
        var h = 2f * main.orthographicSize;
        var scene = Site?.Scene;
        scene?.HideHomeButton();
        // The home button hidden above gives way to the photo's own one only when the flash has
        // ended, about 0.67 seconds later. The site is looked up again then, in case it has gone.
        PhotoFlash.Create(main, 1f, () => Site?.Scene?.ShowPhotoHomeButton());
        var audio = Site?.Audio;
        var shutter = audio?.Play("CameraShutter");
        // The reveal sound waits for the length of the shutter clip, or plays without a delay when
        // there is no clip.
        StartCoroutine(RevealSound(shutter?.Source.clip is { } clip ? clip.length : 0f));
        if (m_PhotoRenderer != null)
        {
            if (m_PhotoRenderer.material is { } material) material.mainTexture = LastPhoto;
        }
        if (m_PhotoBackgroundScaleTransform != null) m_PhotoBackgroundScaleTransform.localScale = new Vector3(c * h, h, 1f);
        var centre = main.transform.position;
        PhotoBackgroundPosition = new Vector2(centre.x, centre.y);
        var top = main.ViewportToWorldPoint(new Vector3(0.5f, 1f, 0f));
        // Parks the photo one full view height above the top edge, out of sight; Update brings it
        // down from there.
        PhotoPosition = new Vector2(top.x, top.y + h);
        m_FrameVelocity = Vector2.zero;
        // With an orthographic size of 5 on a 1600 by 900 screen, h is 10, the frame 8 high and
        // the photo 7 high and about 12.44 wide.
        var f = FrameHeightShare * h;
        var p = PhotoHeightShare * f;
        if (m_PhotoRenderer != null) m_PhotoRenderer.transform.localScale = new Vector3(c * p, p, 1f);
        // Adds the same f - p to the width as to the height, so the border is even: in that
        // example 0.5 on all four sides, where scaling by c would make the sides thicker.
        if (m_PhotoFrameTransform != null) m_PhotoFrameTransform.localScale = new Vector3(c * p + (f - p), f, 1f);
        if (m_PhotoFrameDropShadowTransform != null)
        {
            var local = m_PhotoFrameDropShadowTransform.localPosition;
            // Derives the sideways offset from the vertical one, narrower for wider screens and
            // towards positive x: a y of -0.08 with c = 1.6 gives 0.05.
            m_PhotoFrameDropShadowTransform.localPosition = new Vector3(Math.Abs(local.y / c), local.y, local.z);
        }
        // Switched on last, so nothing shows at its old size or place.
        if (m_PhotoBackgroundPositionTransform != null) m_PhotoBackgroundPositionTransform.sceneObject.SetActive(true);
    }

    private IEnumerator RevealSound(float delay)
    {
        yield return new WaitForSeconds(delay);
        Site?.Audio?.Play("PhotoReveal");
    }

    protected override void Start()
    {
        if (m_State == PhotoControllerState.Unknown) State = PhotoControllerState.Idle;
    }

    protected override void Update()
    {
        if (m_State != PhotoControllerState.ShowingFrame || MainCamera is not { } main) return;
        // Found anew every frame, so the photo follows if the camera moves while it glides or
        // after it has arrived.
        var centre = main.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 0f));
        PhotoPosition = Vector2.SmoothDamp(PhotoPosition, new Vector2(centre.x, centre.y), ref m_FrameVelocity, SmoothTime, float.PositiveInfinity, Time.deltaTime);
    }

    /// <summary>The photo is the controller's own: it goes with it.</summary>
    protected override void OnDestroy()
    {
        if (m_LastPhoto != null) Destroy(m_LastPhoto);
        m_LastPhoto = null;
    }
}
