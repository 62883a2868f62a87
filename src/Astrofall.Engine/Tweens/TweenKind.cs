namespace Astrofall.Engine.Tweens;

/// <summary>The kinds of tween the entry points of <see cref="Tween"/> make, for <see cref="Tween.Reserve"/>.</summary>
public enum TweenKind
{
    /// <summary><see cref="Tween.Move"/> and <see cref="Tween.MoveLocal"/>.</summary>
    Move,
    /// <summary><see cref="Tween.MoveAlongCurve"/> and <see cref="Tween.MoveLocalAlongCurve"/>.</summary>
    MoveAlongCurve,
    /// <summary><see cref="Tween.ScaleLocal"/>.</summary>
    Scale,
    /// <summary><see cref="Tween.RotateLocal"/> and <see cref="Tween.RotateLocalBy"/>.</summary>
    Rotate,
    /// <summary><see cref="Tween.SpriteColor"/>.</summary>
    SpriteColor,
    /// <summary><see cref="Tween.Value(SceneObject, float, float, float)"/>.</summary>
    FloatValue,
    /// <summary><see cref="Tween.Value(SceneObject, Color, Color, float)"/>.</summary>
    ColorValue,
    /// <summary><see cref="Tween.Value(SceneObject, System.Numerics.Vector3, System.Numerics.Vector3, float)"/>.</summary>
    VectorValue,
}
