using Engine;
using Engine.Canvas;
using Engine.Physics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Quorvik.Utils;

/// <summary>Which of its object's contact and trigger notices a <see cref="CollisionPassthrough"/> keeps to itself.</summary>
[Flags]
public enum MessageFlags
{
    ContactBegin = 0,
    ContactStay = 1,
    ContactEnd = 2,
    TriggerBegin = 4,
    TriggerStay = 8,
    TriggerEnd = 16,
}
