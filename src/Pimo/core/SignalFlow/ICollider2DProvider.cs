/*
 * Supplies a Collider2D on read; null is allowed, so readers must check.
 */
using Engine;
using Engine.Physics2D;

namespace PimoSignalFlow;

public interface ICollider2DProvider
{
    Collider2D? Value { get; }
}
