using Wingrush.Engine;

namespace Wingrush.Desktop;

/// <summary>
/// Something that runs around every step of the world: scripted input feeds the frame before it
/// is stepped, a trace records it after. Frames are game steps of 1/60 s (or of --fixed-step),
/// counted from 0 at the run's first step; a slow drawn frame runs several.
/// </summary>
public interface IFrameHook
{
    void BeforeStep(World world, long frame);
    void AfterStep(World world, long frame);
}
