using System.Numerics;
using Platform.Animation;

namespace Platform.Tests.Animation;

/// <summary>A value that tracks can animate, standing in for a scene object's property.</summary>
internal sealed class TrackBox : ITrackTarget
{
    public Vector4 Value;
    public int Writes;
    public bool IsAlive { get; set; } = true;
    public Vector4 Read() => Value;

    public void Write(Vector4 value)
    {
        Value = value;
        Writes++;
    }
}
