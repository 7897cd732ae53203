using Engine;
using PimoPlayset.Sockets;

namespace Pimo.Sandbox;

/// <summary>The slide's swish when a piece starts down it, and a thump-free whoosh when it is thrown off the end.</summary>
public sealed class GardenSlideSounds : ScriptComponent
{
    private SocketSlide? _slide;
    private GardenSounds? _sounds;
    private int _sliding;

    public void Setup(SocketSlide slide, GardenSounds sounds)
    {
        _slide = slide;
        _sounds = sounds;
    }

    protected override void LateUpdate()
    {
        if (_slide == null || _sounds == null) return;
        int sliding = _slide.Slides.Count;
        if (sliding > _sliding) _sounds.Play("Swish", 0.7f, 0.9f);
        if (sliding < _sliding) _sounds.Play("Swish", 0.5f, 1.5f);
        _sliding = sliding;
    }
}
