using System.Numerics;
using Casino.Engine.Core;

namespace Casino.Game.Ui;

/// <summary>Turns its object clockwise at a steady rate while it is active: a loading sign.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 270f;

    protected override void Update()
    {
        var angles = Node.LocalEulerAngles;
        Node.LocalEulerAngles = angles with { Z = (angles.Z - degreesPerSecond * Clock.DeltaTime) % 360f };
    }
}
