using System.Diagnostics;
using Casino.Engine.Render;

namespace Casino.WindowTool;

/// <summary>
/// Passes every call through to the raylib renderer and notes the time its frame ends, before the
/// renderer hands its batch to GL: the draw bench splits the engine's own work from GL's there.
/// </summary>
internal sealed class DrawBenchRenderer(RaylibRenderer inner) : ForwardingRenderer(inner)
{
    /// <summary>Stopwatch timestamp of the last <see cref="EndFrame"/> call, taken before the batch is flushed.</summary>
    public long EndFrameStamp { get; private set; }

    public override void EndFrame()
    {
        EndFrameStamp = Stopwatch.GetTimestamp();
        Inner.EndFrame();
    }
}
