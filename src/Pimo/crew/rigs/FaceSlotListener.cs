using PimoPlayset.Rigs;

namespace PimoCrew.Rigs;

/// <summary>
/// Hears for a component the parts a face slot enables and hands on the face each brings (its first active one, none
/// when it has none). Listening stops listening to the slot before; the handler is made once, so listening again
/// allocates nothing.
/// </summary>
public sealed class FaceSlotListener
{
    private readonly Action<Face?> _onFace;
    private readonly Action<CrewPart, CrewSlot> _onPart;
    private CrewSlot? _slot;

    public FaceSlotListener(Action<Face?> onFace)
    {
        _onFace = onFace;
        _onPart = OnPartEnabledInSlot;
    }

    /// <summary>Listens to the slot (none without a slot).</summary>
    public void Listen(CrewSlot? slot)
    {
        Stop();
        if (slot == null) return;
        slot.PartEnabledInSlot += _onPart;
        _slot = slot;
    }

    public void Stop()
    {
        if (_slot != null) _slot.PartEnabledInSlot -= _onPart;
        _slot = null;
    }

    private void OnPartEnabledInSlot(CrewPart part, CrewSlot slot)
    {
        if (part != null) _onFace(part.GetComponentInChildren<Face>(false));
    }
}
