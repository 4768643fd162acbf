namespace Tessera.Engine.Animation;

/// <summary>What a track animates on the animator's node.</summary>
public enum AnimatedProperty
{
    /// <summary>The local scale (all three axes of the track's values).</summary>
    Scale,

    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation in degrees (the x of the track's values).</summary>
    Rotation,

    /// <summary><see cref="Animator.alpha"/>, handed on to every <see cref="IAlphaTarget"/> of the node (the x of the track's values).</summary>
    Alpha,
}
