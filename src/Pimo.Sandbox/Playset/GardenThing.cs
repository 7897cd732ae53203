using Engine;
using PimoPlayset.Core;

namespace Pimo.Sandbox;

/// <summary>
/// A thing on the garden table that a finger can grab, drag and fling. Held, it is dragged toward the finger and
/// lifted a little (its scale spring), and it tilts against the pull (its rotation spring); free, it falls, bounces
/// with a squash (its stretch spring) and comes to rest on the table or the lawn. A hop (a force) moves it only
/// while it rests on the table. It lives in the world's space (the layer the pan carries), so the table and the
/// lawn stay where they are for it while the world pans.
/// </summary>
public sealed class GardenThing : ScriptComponent, IMoveable, IGrabbable, IDraggable, IForceable
{
    public const float Gravity = 0.9f, DragStiffness = 0.3f, AirDrag = 0.996f, Bounce = 0.38f, Friction = 0.82f;

    private Moveable? _body;
    private Grabbable? _grabbable;
    private ScaleSpring? _lift;
    private RotationSpring? _tilt;
    private StretchSpring? _squash;
    private Transform? _shadow;
    private Vector2 _size;
    private bool _wasHeld;

    public Moveable? Moveable => _body;

    public Grabbable? Grabbable => _grabbable;

    public Vector2 Size => _size;

    /// <summary>Whether it lies still where it stands.</summary>
    public bool IsResting { get; private set; } = true;

    public Vector2 Centre => _body != null ? _body.Position + new Vector2(0f, _size.y / 2f) : Vector2.zero;

    private Vector2 Local => _body != null ? _body.LocalPosition : Vector2.zero;

    public void Setup(Moveable body, Grabbable grabbable, ScaleSpring lift, RotationSpring tilt, StretchSpring squash, Transform shadow, Vector2 size)
    {
        _body = body;
        _grabbable = grabbable;
        _lift = lift;
        _tilt = tilt;
        _squash = squash;
        _shadow = shadow;
        _size = size;
    }

    public void ApplyForce(Vector2 force)
    {
        if (_body == null || !IsResting || !OnTable(Local)) return;
        _body.Velocity += force;
        _squash?.ApplyForce(new Vector2(0f, 0.25f));
        IsResting = false;
    }

    /// <summary>One frame of motion inside the walls (the world's ends and the top of the view), in the world's space.</summary>
    public void Step(float leftWall, float rightWall, float ceiling, GardenSounds? sounds)
    {
        if (_body == null || _grabbable == null) return;
        bool held = _grabbable.IsGrabbed;
        if (held != _wasHeld)
        {
            if (_lift != null) _lift.RestOffset = held ? 0.12f : 0f;
            if (held) sounds?.Play("Pick", 0.7f, 1f + (_size.x - 110f) / 400f);
            _wasHeld = held;
        }

        Vector2 before = _body.Velocity;
        if (held)
        {
            _body.Velocity = Dragger.CalculateDragVelocity(this, DragStiffness);
            IsResting = false;
            // The tilt lags behind the pull: a pull to the right leans the top to the left.
            _tilt?.ApplyForce(new Vector2(-(_body.Velocity.x - before.x) * 0.6f, 0f));
        }
        else if (!IsResting)
        {
            Dropper.ApplyDropForce(this, new Vector2(0f, -Gravity));
            _body.Velocity *= AirDrag;
        }

        Vector2 p = Local, v = _body.LocalVelocity;
        float floor = FloorUnder(p);
        if (!held && !IsResting && p.y + v.y <= floor)
        {
            float impact = -v.y;
            if (impact > 2.5f)
            {
                v.y = impact * Bounce;
                _squash?.ApplyForce(new Vector2(0f, -Mathf.Min(impact * 0.02f, 0.35f)));
                _tilt?.ApplyForce(new Vector2(v.x * 0.3f, 0f));
                sounds?.Play("Thump", Mathf.Clamp(impact / 18f, 0.25f, 1f), floor == PlaysetDemo.TableTop ? 1.1f : 0.85f);
            }
            else
            {
                v.y = floor - p.y;
                if (Mathf.Abs(v.x) < 0.4f) IsResting = true;
            }
            v.x *= Friction;
        }
        float halfWidth = _size.x / 2f;
        if (p.x + v.x < leftWall + halfWidth) v.x = Mathf.Abs(v.x) * 0.6f;
        if (p.x + v.x > rightWall - halfWidth) v.x = -Mathf.Abs(v.x) * 0.6f;
        if (!held && p.y + v.y > ceiling - _size.y) v.y = -Mathf.Abs(v.y) * 0.5f;
        _body.LocalVelocity = v;
        if (!IsResting) _body.ApplyVelocity();
        else _body.LocalVelocity = Vector2.zero;

        _lift?.ApplySpring();
        _tilt?.ApplySpring();
        _squash?.ApplySpring();
        PlaceShadow();
    }

    private static bool OnTable(Vector2 p) => Mathf.Abs(p.x) <= PlaysetDemo.TableHalfWidth && p.y >= PlaysetDemo.TableTop - 1f;

    private static float FloorUnder(Vector2 p) => OnTable(p) ? PlaysetDemo.TableTop : PlaysetDemo.Lawn;

    private void PlaceShadow()
    {
        if (_shadow == null || _body == null) return;
        Vector2 p = Local;
        float floor = FloorUnder(p);
        float spread = Mathf.Clamp(1f - (p.y - floor) / 500f, 0.35f, 1f);
        Vector3 at = _shadow.localPosition;
        _shadow.localPosition = new Vector3(p.x, floor, at.z);
        _shadow.localScale = new Vector3(_size.x / 120f * spread, spread, 1f);
    }
}
