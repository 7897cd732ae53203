using Engine;
using PimoPlayset.Pieces;
using PimoPlayset.Sockets;

namespace Pimo.Sandbox;

/// <summary>
/// The scripted run of <c>--toys</c>: the plate cupboard is switched at <see cref="PackFrame"/> (it packs its plates
/// away) and again <see cref="RestFrames"/> frames after it is done (it brings them out); a lemon is put on top of the
/// slide at <see cref="LemonFrame"/> and an apple at <see cref="AppleFrame"/>.
/// </summary>
public sealed class GardenToyScript : ScriptComponent
{
    public const int PackFrame = 20, RestFrames = 60, LemonFrame = 90, AppleFrame = 175;

    private GardenPlateRack? _rack;
    private SocketSlide? _slide;
    private int _frame;
    private int _packedAt = -1;

    public void Setup(GardenPlateRack rack, SocketSlide slide)
    {
        _rack = rack;
        _slide = slide;
    }

    protected override void Update()
    {
        _frame++;
        if (_frame == PackFrame) _rack?.Switch();
        if (_frame > PackFrame && _packedAt < 0 && _rack is { Mode: GardenPlateRack.Modes.Resting }) _packedAt = _frame;
        if (_packedAt > 0 && _frame == _packedAt + RestFrames) _rack?.Switch();
        if (_frame == LemonFrame) PutOnSlide(typeof(GardenLemonSKU));
        if (_frame == AppleFrame) PutOnSlide(typeof(GardenAppleSKU));
    }

    private void PutOnSlide(Type sku)
    {
        if (_slide == null || _slide.SlideSockets.Count == 0 || PieceManager.Instance?.GetPiece(GardenPieces.Sku(sku)) is not { } piece) return;
        PieceAttacherUtil.AttachPiece(_slide.SlideSockets[0], piece);
    }
}
