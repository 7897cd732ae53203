using System.Collections;
using Engine;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;

namespace PimoCrew.Playset;

/// <summary>
/// Brings crew members that have no place yet into view: gathers them out of sight in a row on the holding socket,
/// waits, then hands them one by one to the presenting socket. It presents once; a presentation that cannot start
/// (no roster, selection or sockets) completes at once with a warning, so whoever waits for it goes on.
/// </summary>
public sealed class PlaysetCrewPresenter : ScriptComponent
{
    [SerializeField] private Socket? m_PresentingSocket;
    [SerializeField] private Socket? m_HoldingSocket;
    [SerializeField] private float m_HoldDuration;
    [SerializeField] private float m_StaggerDuration;
    [SerializeField] private float m_SpacingDistance;

    public event Action<PlaysetCrewPresenter, ISocketable>? DidPresent;

    public Socket? PresentingSocket
    {
        get => m_PresentingSocket;
        set => m_PresentingSocket = value;
    }

    public Socket? HoldingSocket
    {
        get => m_HoldingSocket;
        set => m_HoldingSocket = value;
    }

    public float HoldDuration
    {
        get => m_HoldDuration;
        set => m_HoldDuration = value;
    }

    public float StaggerDuration
    {
        get => m_StaggerDuration;
        set => m_StaggerDuration = value;
    }

    public float SpacingDistance
    {
        get => m_SpacingDistance;
        set => m_SpacingDistance = value;
    }

    /// <summary>The running or finished presentation; a presenter presents at most once.</summary>
    public Coroutine? Presentation { get; set; }

    public static IPiece? GetMember(PlaysetCrewRoster roster, int index) => roster.GetPiece(roster.GetMemberSKUAt(index));

    public void Present(PlaysetCrewRoster? roster, IReadOnlyCollection<int>? selection, Action? completion)
    {
        if (Presentation != null) return;
        if (roster == null || selection is null || m_PresentingSocket == null || m_HoldingSocket == null)
        {
            Debug.LogWarning("[PlaysetCrewPresenter] Nothing to present with: a roster, a selection and both sockets are needed", this);
            completion?.Invoke();
            return;
        }
        Presentation = StartCoroutine(Run(roster, selection, completion));
    }

    /// <summary>Attaches the member to the socket and puts its body at the position.</summary>
    public static void HoldMember(IPiece member, Socket socket, Vector2 position)
    {
        socket.Attach(member);
        if (member.Moveable is { } body) body.Position = position;
    }

    public void PresentMember(ISocketable member, Socket socket)
    {
        socket.Attach(member);
        DidPresent?.Invoke(this, member);
    }

    private IEnumerator Run(PlaysetCrewRoster roster, IReadOnlyCollection<int> selection, Action? completion)
    {
        int n = selection.Count;
        var position = new Vector2(-(n - 1) * m_SpacingDistance / 2f, 0f);
        foreach (int index in selection)
        {
            if (GetMember(roster, index) is { } member) HoldMember(member, m_HoldingSocket!, position);
            position.x += m_SpacingDistance;
        }
        m_HoldingSocket!.sceneObject.SetActive(false);
        yield return new WaitForSeconds(m_HoldDuration);
        foreach (var member in m_HoldingSocket.GetContents())
        {
            PresentMember(member, m_PresentingSocket!);
            yield return new WaitForSeconds(m_StaggerDuration);
        }
        completion?.Invoke();
    }
}
