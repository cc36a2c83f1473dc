using Throng.Engine.Animation;

/// <summary>Hashes of the animation parameters and states that crowd figures use.</summary>
internal static class AnimatorHashes
{
    public static readonly int Move = Animator.Hash("Move");
    public static readonly int Attack = Animator.Hash("Attack");
    public static readonly int WithShield = Animator.Hash("WithShield");
}
