using System.Numerics;
using Slidefire.Engine;

/// <summary>One camera view: what it follows, from where, how smoothly, at which angle.</summary>
[Serializable]
public class CameraInfo
{
    public Transform? target;

    /// <summary>From the target to the camera.</summary>
    public Vector3 positionOffset;

    /// <summary>The view angle (Euler degrees) the camera turns to.</summary>
    public Vector3 rotationOffset;

    /// <summary>Per axis, the share (0 to 1) of the remaining distance covered per physics step.</summary>
    public Vector3 followLerp;

    /// <summary>The share of the remaining turn covered per physics step.</summary>
    public float rotationLerp = 0.1f;

    /// <summary>Field of view in degrees.</summary>
    public int fov;

    /// <summary>Farther than this from its goal, the camera jumps there instead of gliding.</summary>
    public float transportDiff = 5f;
}
