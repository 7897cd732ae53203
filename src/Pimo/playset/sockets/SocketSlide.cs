#pragma warning disable CS0649 // written by scene data
using System.Collections;
using Engine;
using PimoCore.Depth;
using PimoPlayset.Audio;
using PimoPlayset.Core;
using PimoSignalFlow;

namespace PimoPlayset.Sockets;

/// <summary>
/// A slide along a Bezier path. Sockets are spread along the first part of the path; a piece put into one is carried
/// down the rest of it by a moving socket that speeds up on steep parts, and at the end is handed to the left-slide
/// socket with a launch velocity. A grab off the moving socket stops the slide. Path points are taken in the slide's
/// own space (the moving sockets hang under the slide).
/// </summary>
[RequireComponent(typeof(Layer))]
public class SocketSlide : ScriptComponent
{
    [SerializeField] private float m_Acceleration;
    [SerializeField] private Socket? m_LeftSlideSocket;
    [SerializeField] private float m_FinishXVelocity;
    [SerializeField] private float m_FinishYVelocity;
    [SerializeField] private float m_RandomVelocityMultiplier;
    [SerializeField] private CubicBezierCurve? m_SlidePath;
    [SerializeField] private float m_SocketPathLength;
    [SerializeField] private float m_Density;
    [SerializeField] private SceneObject? m_SlideEnterSound;
    [SerializeField] private SceneObject? m_SlideExitSound;
    [SerializeField] private SceneObject? m_SlideSocketTemplate;
    [SerializeField] private SceneObject? m_MovingSocketTemplate;

    private readonly Dictionary<Socketable, Coroutine> m_Slides = new(ReferenceEqualityComparer.Instance);
    private readonly List<Socket> m_MovingSockets = new();
    private readonly List<Socket> m_SlideSockets = new();
    private readonly Dictionary<Socket, float> m_SocketProgress = new(ReferenceEqualityComparer.Instance);
    private Layer? m_Layer;
    private Action<Socket, ISocketable>? _onSlide;
    private Action<Socket, ISocketable>? _onCancel;

    public float Acceleration { get => m_Acceleration; set => m_Acceleration = value; }

    public Socket? LeftSlideSocket { get => m_LeftSlideSocket; set => m_LeftSlideSocket = value; }

    public float FinishXVelocity { get => m_FinishXVelocity; set => m_FinishXVelocity = value; }

    public float FinishYVelocity { get => m_FinishYVelocity; set => m_FinishYVelocity = value; }

    public float RandomVelocityMultiplier { get => m_RandomVelocityMultiplier; set => m_RandomVelocityMultiplier = value; }

    public CubicBezierCurve? SlidePath { get => m_SlidePath; set => m_SlidePath = value; }

    public float SocketPathLength { get => m_SocketPathLength; set => m_SocketPathLength = value; }

    public float Density { get => m_Density; set => m_Density = value; }

    public SceneObject? SlideEnterSound { get => m_SlideEnterSound; set => m_SlideEnterSound = value; }

    public SceneObject? SlideExitSound { get => m_SlideExitSound; set => m_SlideExitSound = value; }

    public SceneObject? SlideSocketTemplate { get => m_SlideSocketTemplate; set => m_SlideSocketTemplate = value; }

    public SceneObject? MovingSocketTemplate { get => m_MovingSocketTemplate; set => m_MovingSocketTemplate = value; }

    public IReadOnlyDictionary<Socketable, Coroutine> Slides => m_Slides;

    public IReadOnlyList<Socket> MovingSockets => m_MovingSockets;

    public IReadOnlyList<Socket> SlideSockets => m_SlideSockets;

    public Layer? Layer => m_Layer != null ? m_Layer : m_Layer = GetComponent<Layer>();

    private Action<Socket, ISocketable> SlideHandler => _onSlide ??= Slide;

    private Action<Socket, ISocketable> CancelHandler => _onCancel ??= CancelAndDetach;

    /// <summary>The path point at a progress, in the slide's own space.</summary>
    public Vector2 PointAt(float t)
    {
        if (m_SlidePath == null) return Vector2.zero;
        Vector3 local = transform.InverseTransformPoint(m_SlidePath.Evaluate(Mathf.Clamp01(t)));
        return new Vector2(local.x, local.y);
    }

    /// <summary>The path's direction at a progress, in the slide's own space.</summary>
    public Vector2 TangentAt(float t)
    {
        const float H = 1e-3f;
        float a = Mathf.Clamp01(t - H), b = Mathf.Clamp01(t + H);
        return PointAt(b) - PointAt(a);
    }

    protected override void Start() => PopulateSlideSockets(m_Density);

    /// <summary>Slide sockets at progress 0, 1 / density, 2 / density, … (those before the socket path length and 1).</summary>
    public void PopulateSlideSockets(float density)
    {
        for (int i = 0; ; i++)
        {
            AddBezierSocket(i == 0 ? 0f : Mathf.Clamp01(i / density));
            if (!(i < density)) break;
        }
    }

    /// <summary>A slide socket at a progress, unless that lies at or past the socket path length (or the end).</summary>
    public void AddBezierSocket(float progress)
    {
        if (progress >= 1f || progress >= m_SocketPathLength) return;
        if (m_SlideSocketTemplate == null || m_SlidePath == null || Layer is not { } layer)
        {
            Debug.LogError($"{name}: a slide needs its path, its slide-socket template and its depth layer.", this);
            return;
        }
        var copy = Instantiate(m_SlideSocketTemplate);
        copy.name = "SlideSocket";
        copy.SetActive(false);
        if (copy.GetComponent<Layer>() is { } copyLayer) layer.Add(copyLayer);
        copy.transform.SetParent(transform, false);
        Vector2 p = PointAt(progress);
        copy.transform.localPosition = new Vector3(p.x, p.y, 0f);
        if (copy.GetComponentInChildren<Socket>(true) is { } socket)
        {
            socket.OnDidAttach += SlideHandler;
            m_SlideSockets.Add(socket);
            m_SocketProgress[socket] = progress;
        }
        copy.SetActive(true);
    }

    /// <summary>Starts the piece down the slide (a piece already sliding is refused with a warning).</summary>
    public void Slide(Socket socket, ISocketable piece)
    {
        if (SocketableUtil.GetSocketable(piece) is not { } socketable) return;
        if (m_Slides.ContainsKey(socketable))
        {
            Debug.LogWarning("Socketable " + socketable.name + " is already sliding!", this);
            return;
        }
        if (!isActiveAndEnabled) return;
        m_Slides[socketable] = StartCoroutine(SlideRoutine(socket, piece, socketable))!;
    }

    private IEnumerator SlideRoutine(Socket slideSocket, ISocketable piece, Socketable socketable)
    {
        AudioUtil.PlayAudio(m_SlideEnterSound);
        yield return null;

        if (m_MovingSocketTemplate == null || Layer is not { } layer)
        {
            m_Slides.Remove(socketable);
            yield break;
        }
        var copy = Instantiate(m_MovingSocketTemplate);
        copy.name = "Moving Socket";
        copy.SetActive(false);
        if (copy.GetComponent<Layer>() is { } copyLayer) layer.Add(copyLayer);
        copy.transform.SetParent(transform, false);
        var body = copy.GetComponentInChildren<Moveable>(true);
        var moving = copy.GetComponentInChildren<Socket>(true);
        if (copy.GetComponentInChildren<SocketProximityPoint>(true) is { } point) point.enabled = false;
        float progress = m_SocketProgress.TryGetValue(slideSocket, out float start) ? start : 0f;
        if (body == null || moving == null)
        {
            Destroy(copy);
            m_Slides.Remove(socketable);
            yield break;
        }
        body.LocalPosition = PointAt(progress);
        copy.SetActive(true);
        yield return null;

        m_MovingSockets.Add(moving);
        moving.Attach(piece);
        moving.OnDidDetach += CancelHandler;
        float speed = 0f;
        while (progress < 1f)
        {
            Vector2 tangent = TangentAt(progress);
            float steepness = Mathf.Clamp(tangent.x == 0f ? 1.5f : Mathf.Abs(tangent.y / tangent.x), 0.1f, 1.5f);
            float dt = Engine.Time.deltaTime;
            progress += dt * speed;
            speed += steepness * m_Acceleration * dt;
            body.LocalVelocity = PointAt(progress) - body.LocalPosition;
            body.ApplyVelocity();
            yield return null;
        }

        AudioUtil.PlayAudio(m_SlideExitSound);
        Vector2 v = body.Velocity;
        if (m_LeftSlideSocket != null) m_LeftSlideSocket.Attach(piece);
        float r = Engine.Random.Range(0f, m_RandomVelocityMultiplier);
        if (MoveableUtil.GetMoveable(piece) is { } pieceBody)
            pieceBody.Velocity = new Vector2((1f + r) * m_FinishXVelocity * v.x, (1f + r) * m_FinishYVelocity * v.y);
        if (m_MovingSockets.Remove(moving)) Destroy(moving.sceneObject);
        m_Slides.Remove(socketable);
    }

    /// <summary>A piece left a moving socket (at the end, or grabbed mid-slide): its slide stops and empty moving sockets go.</summary>
    public void CancelAndDetach(Socket socket, ISocketable piece)
    {
        socket.OnDidDetach -= CancelHandler;
        socket.Detach(piece);
        if (SocketableUtil.GetSocketable(piece) is { } socketable && m_Slides.Remove(socketable, out var routine))
            StopCoroutine(routine);
        for (int i = m_MovingSockets.Count - 1; i >= 0; i--)
        {
            var moving = m_MovingSockets[i];
            if (moving != null && !moving.IsEmpty) continue;
            m_MovingSockets.RemoveAt(i);
            if (moving != null) Destroy(moving.sceneObject);
        }
    }
}
