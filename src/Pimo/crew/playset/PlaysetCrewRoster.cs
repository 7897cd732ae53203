using Engine;
using PimoCrew.Pieces;
using PimoCrew.Rigs;
using PimoCrew.Storage;
using PimoCrew.Utils;
using PimoPlayset.Pieces;

namespace PimoCrew.Playset;

/// <summary>
/// Brings the stored characters into a playset: loads each storage slot's character, builds it with the factory and
/// turns it into pieces whose SKUs are indexed by the slot (the member SKU of slot i, and the i-th SKU of any list
/// that holds a template's SKU). It reports once every member has a result, a piece or none; a roster that cannot
/// build (no factory or no members) reports at once, with a warning.
/// </summary>
public sealed class PlaysetCrewRoster : ScriptComponent
{
    [SerializeField] private PieceSKUList? m_Members;
    [SerializeField] private CrewCharacterFactory? m_Factory;

    private Dictionary<string, IPiece?>? _pieces;

    public PieceSKUList? Members
    {
        get => m_Members;
        set => m_Members = value;
    }

    public CrewCharacterFactory? Factory
    {
        get => m_Factory;
        set => m_Factory = value;
    }

    public IReadOnlyDictionary<string, IPiece?> Pieces => _pieces ??= new Dictionary<string, IPiece?>(StringComparer.Ordinal);

    public Action<PlaysetCrewRoster>? DidAssemble { get; set; }

    public int Size => m_Members != null ? m_Members.Count : 0;

    public bool IsAssembled => Pieces.Count == Size;

    public string? GetMemberSKUAt(int index) => index >= 0 && index < Size ? m_Members!.GetAll()[index] : null;

    public IPiece? GetPiece(string? memberSKU) => memberSKU != null && Pieces.TryGetValue(memberSKU, out var piece) ? piece : null;

    public static bool IsCrewSKU(string? sku) => CrewPieceSKU.IsCrewSKU(sku);

    public bool IsMemberSKU(string? sku) => m_Members != null && sku != null && m_Members.Contains(sku);

    /// <summary>A crew SKU that is not a member's: the hats and wheelchairs.</summary>
    public bool IsAccessorySKU(string? sku) => IsCrewSKU(sku) && !IsMemberSKU(sku);

    public void Assemble(Action<PlaysetCrewRoster>? completion)
    {
        DidAssemble = completion;
        if (m_Factory == null || m_Members == null || Size == 0)
        {
            Debug.LogWarning("[PlaysetCrewRoster] No factory or no members: the crew is empty", this);
            DidAssemble?.Invoke(this);
            return;
        }
        int size = Size;
        for (int i = 0; i < size; i++) CrewCharacterStorage.Load(i, result => AssembleCharacter(result.Character.Index, result.Character.Definition));
    }

    private void AssembleCharacter(int index, CrewCharacterDefinition? definition)
    {
        if (definition is null || m_Factory == null)
        {
            AddPiece(null, index);
            return;
        }
        m_Factory.Assemble(definition, (_, character) => AddPiece(character != null ? InitializePieces(character, index) : null, index));
    }

    /// <summary>Every piece of the character indexed and initialised, stacked each into the one before; the first is the member.</summary>
    private IPiece? InitializePieces(CrewCharacter character, int index)
    {
        Piece? first = null, previous = null;
        foreach (var piece in character.GetComponentsInChildren<Piece>(true))
        {
            InitializePiece(piece, index);
            if (first == null)
            {
                first = piece;
                if (piece.Socketable is { } socketable) socketable.transform.SetParent(transform.root, true);
            }
            else if (previous?.Socket is { } socket) socket.Attach(piece);
            previous = piece;
        }
        // The factory leaves a built character inactive for its caller to switch on: a member that stayed off would
        // never be seen, presented or not.
        if (first != null) character.sceneObject.SetActive(true);
        return first;
    }

    private void InitializePiece(Piece piece, int index)
    {
        piece.SKU = IndexedSKU(piece.SKU, index);
        foreach (var initializer in piece.GetComponentsInChildrenUntilAnother<ICrewPlaysetPieceInitializer, Piece>(true))
            initializer.OnPlaysetPieceInitialize(piece);
    }

    /// <summary>The index-th SKU of the first list at or below the roster that holds the SKU; the SKU itself otherwise.</summary>
    public string IndexedSKU(string sku, int index)
    {
        var list = GetComponentsInChildren<PieceSKUList>().FirstOrDefault(l => l.Contains(sku));
        if (list == null) return sku;
        var all = list.GetAll();
        if (index >= 0 && index < all.Length) return all[index] ?? sku;
        Debug.LogWarning($"Index {index} is out of range for the list {list.name}", list);
        return sku;
    }

    private void AddPiece(IPiece? piece, int index)
    {
        if (GetMemberSKUAt(index) is { } sku) ((Dictionary<string, IPiece?>)Pieces)[sku] = piece;
        if (IsAssembled) DidAssemble?.Invoke(this);
    }
}
