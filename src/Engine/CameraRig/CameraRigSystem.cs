/*
 * Virtual cameras add themselves here when enabled and leave when disabled; each end-of-frame tick
 * then updates the listed rigs in the order they joined.
 */
namespace Wingrush.Engine;

/// <summary>Updates every enabled <see cref="VirtualCamera"/> at the end of the frame, before the host renders.</summary>
public sealed class CameraRigSystem : IWorldSystem
{
    private readonly List<VirtualCamera> _cameras = new();

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    internal void Add(VirtualCamera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(VirtualCamera c) => _cameras.Remove(c);

    public bool TicksIn(FramePhase phase) => phase == FramePhase.EndOfFrame;

    public void Tick(World world, FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame) return;
        // Scaled game time: at 0, damped follow and shake hold still.
        float dt = world.Clock.DeltaTime;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.isActiveAndEnabled) continue;
            // Caught per camera, so one failing rig is reported and the rest still update.
            try { c.UpdateRig(dt); }
            catch (Exception e) { world.ReportException(e, c, "Camera rig"); }
        }
    }
}
