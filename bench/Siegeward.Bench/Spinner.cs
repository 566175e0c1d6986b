using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Bench;

/// <summary>Turns and bobs its object every frame, so every sprite's corners change each frame.</summary>
internal sealed class Spinner : Component
{
    public float Speed { get; set; } = 90f;

    public float Phase { get; set; }

    protected override void OnFrame()
    {
        Transform.LocalRotation += Speed * Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, p.Y + (MathF.Sin(Time.Time * 2f + Phase) * 0.01f), p.Z);
    }
}
