using System.Numerics;

namespace Siegeward.Engine.Animation;

/// <summary>A float key; with <see cref="Step"/> the value holds until the next key instead of blending.</summary>
public readonly record struct FloatKey(float Time, float Value, bool Step = false) : ITimedKey;

public readonly record struct Vector2Key(float Time, Vector2 Value, bool Step = false) : ITimedKey;

/// <summary>From <see cref="Time"/> on, the slot shows <see cref="Attachment"/> (null: nothing).</summary>
public readonly record struct AttachmentKey(float Time, string? Attachment) : ITimedKey;

/// <summary>Anything placed at a time in a clip; lets one search serve every kind of key without boxing.</summary>
public interface ITimedKey
{
    float Time { get; }
}

/// <summary>A named moment of a clip; the animator calls the handlers registered under the name.</summary>
public readonly record struct AnimationEvent(float Time, string Name);
