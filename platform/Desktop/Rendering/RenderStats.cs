using System.Diagnostics;

namespace Strata.Desktop.Rendering;

/// <summary>
/// What the last frame cost the renderer: draw calls and triangles submitted, and the time spent
/// gathering the scene (lists, culling, sorting), submitting it (3D and 2D drawing calls) and
/// presenting it (the buffer swap, which is where a software rasteriser does most of its work).
/// </summary>
public sealed class RenderStats
{
    public int Draws { get; internal set; }
    public int Triangles { get; internal set; }
    public double GatherMs { get; internal set; }
    public double SubmitMs { get; internal set; }
    public double PresentMs { get; internal set; }

    internal void Begin() { Draws = 0; Triangles = 0; GatherMs = 0; SubmitMs = 0; PresentMs = 0; }

    internal static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
