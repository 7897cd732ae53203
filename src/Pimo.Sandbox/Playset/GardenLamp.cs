using Engine;
using PimoPlayset.Core;
using PimoPlayset.Time;
using PimoPlayset.Toggles;
using Touch = PimoTouch.Touch;

namespace Pimo.Sandbox;

/// <summary>
/// The lantern on its branch: it sways by itself, swings when a finger pulls it, and a tap lights it or puts it out.
/// It lights up by itself when night falls and goes out in the morning.
/// </summary>
public sealed class GardenLamp : ScriptComponent, ITimeStateListener
{
    private Rotatable? _body;
    private RotationSpring? _spring;
    private Grabbable? _grabbable;
    private Toggle? _light;

    public Rotatable? Body => _body;

    public Toggle? Light => _light;

    public bool IsHeld => _grabbable != null && _grabbable.IsGrabbed;

    public void Setup(Rotatable body, RotationSpring spring, Grabbable grabbable, Toggle light)
    {
        _body = body;
        _spring = spring;
        _grabbable = grabbable;
        _light = light;
    }

    protected override void OnEnable()
    {
        if (_grabbable != null) _grabbable.OnRelease += OnRelease;
        TimeStateManager.Instance?.Add(this);
    }

    protected override void OnDisable()
    {
        if (_grabbable != null) _grabbable.OnRelease -= OnRelease;
        TimeStateManager.Instance?.Remove(this);
    }

    public void TimeStateChanged(TimeState state)
    {
        if (_light == null) return;
        int index = state == TimeState.Night ? 1 : 0;
        // Also the look it starts on: a garden come back to at night is set before its toggles start.
        _light.StartingIndex = index;
        _light.SetActiveIndex(index, true);
    }

    /// <summary>One frame: the lantern follows a holding finger, or its spring swings it back.</summary>
    public void Step()
    {
        if (_body == null || _spring == null) return;
        if (_grabbable != null && _grabbable.IsGrabbed)
        {
            RotationSpring.ApplyDamping(_body, 0.3f);
            _body.LinearVelocity = 0.12f * (_grabbable.TouchPosition - _body.EndPoint);
            _body.ApplyVelocity();
        }
        else _spring.ApplySpring();
    }

    /// <summary>A knock from a flying thing.</summary>
    public void Push(Vector2 force) => _spring?.ApplyForce(force);

    private void OnRelease(Grabbable grabbable, Touch touch)
    {
        if (touch.IsTap && _light != null) _light.ToggleNext();
    }
}
