using System.Numerics;

namespace HawkRun.Sandbox;

/// <summary>
/// One place of the sandbox to look at: what it shows (title and a line of help), the point the camera looks at and
/// from where (relative to it), and where the marker is put when the view is chosen (null: where it stands).
/// </summary>
public sealed record SandboxView(string Title, string Help, Vector3 Focus, Vector3 CameraOffset, Vector3? MarkerStart);
