namespace Engine.Physics2D;

/// <summary>Surface properties shared by colliders: how much they grip and how much they bounce.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    [SerializeField] private float m_Friction = 0.4f;
    [SerializeField] private float m_Bounciness;

    public PhysicsMaterial2D() { }

    /// <summary>Bumped on every change, so the colliders sharing the material pick it up before the next step.</summary>
    internal int version { get; private set; }

    /// <summary>Bumped on every change to any material.</summary>
    internal static int changes { get; private set; }

    public PhysicsMaterial2D(string name) => this.name = name;

    public float friction
    {
        get => m_Friction;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(friction), value)) return;
            m_Friction = MathF.Max(0f, value);
            version++;
            changes++;
        }
    }

    /// <summary>0 keeps nothing of the closing speed, 1 bounces back at full speed.</summary>
    public float bounciness
    {
        get => m_Bounciness;
        set
        {
            if (!FiniteGuard.Accept(this, nameof(bounciness), value)) return;
            m_Bounciness = MathF.Max(0f, value);
            version++;
            changes++;
        }
    }
}
