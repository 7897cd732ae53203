namespace Quorvik.Building;

/// <summary>The notices a sticker sends while a child handles it.</summary>
public interface IStickerObserver
{
    void OnGrabSticker(Sticker sticker);

    void OnDragSticker(Sticker sticker);

    void OnReleaseSticker(Sticker sticker);

    void OnDiscardSticker(Sticker sticker);
}
