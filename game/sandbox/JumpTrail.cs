using System.Numerics;
using Mindloom;
using Platform;
using Platform.Rendering;

namespace HawkRun.Sandbox;

/// <summary>
/// Leaves a trail of small dots behind an agent while it is in its off-mesh-link state, so that the arc of the jump
/// stays visible for a moment after it landed. The dots are made once and reused.
/// </summary>
public sealed class JumpTrail : Component
{
    private const int DotCount = 24;
    private const float SecondsBetweenDots = 0.04f;
    private const float DotLifeSeconds = 1.6f;

    public Zoziruzav? agent;
    public Color dotColor = new(0.3f, 0.95f, 0.95f);

    private readonly SceneObject[] _dots = new SceneObject[DotCount];
    private readonly float[] _bornAt = new float[DotCount];
    private int _next;
    private float _nextDotAt;

    protected override void OnCreated()
    {
        var dotMesh = MeshFactory.Sphere(0.12f, 6);
        for (int i = 0; i < DotCount; i++)
        {
            var dot = Scene.CreateObject("Trail dot");
            dot.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = dotMesh;
                r.Color = dotColor;
                r.Lighting = RenderLighting.Flat;
            });
            dot.SetActive(false);
            _dots[i] = dot;
            _bornAt[i] = float.NegativeInfinity;
        }
    }

    protected override void OnLateFrame()
    {
        float now = Time.Time;
        for (int i = 0; i < DotCount; i++)
            if (_dots[i].ActiveSelf && now - _bornAt[i] > DotLifeSeconds) _dots[i].SetActive(false);
        if (!agent.IsSet() || agent.currentState is not OffMeshLinkState { isJumping: true } || now < _nextDotAt) return;
        _nextDotAt = now + SecondsBetweenDots;
        var dot = _dots[_next];
        dot.Transform.Position = agent.GetTransform().Position + new Vector3(0f, 0.6f, 0f);
        dot.SetActive(true);
        _bornAt[_next] = now;
        _next = (_next + 1) % DotCount;
    }

    protected override void OnDestroyed()
    {
        foreach (var dot in _dots)
            if (dot.IsSet()) dot.Destroy();
    }
}
