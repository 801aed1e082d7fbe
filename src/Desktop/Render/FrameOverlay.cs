using System.Numerics;
using System.Text.Unicode;
using GetawayGrid.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace GetawayGrid.Desktop.Render;

/// <summary>The F3 overlay: frame time, frame rate, object count and draw calls, refreshed a few times a second.</summary>
internal sealed unsafe class FrameOverlay
{
    private const double RefreshSeconds = 0.25;

    private readonly Fonts _fonts;
    private readonly byte[] _text = new byte[256];
    private double _sinceRefresh = double.MaxValue;
    private double _sumMs, _worstMs, _sumGameMs, _sumDrawMs;
    private int _samples;

    public FrameOverlay(Fonts fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    /// <summary>Counts every frame, shown or not, so the figures are fresh when it opens.</summary>
    /// <param name="gameMs">time in the world's frame</param>
    /// <param name="drawMs">time spent issuing the frame's drawing (before the buffer swap)</param>
    public void Record(double frameSeconds, double gameMs, double drawMs, World world, SceneRenderer renderer)
    {
        double ms = frameSeconds * 1000.0;
        _sumMs += ms;
        _sumGameMs += gameMs;
        _sumDrawMs += drawMs;
        if (ms > _worstMs) _worstMs = ms;
        _samples++;
        _sinceRefresh += frameSeconds;
        if (_sinceRefresh < RefreshSeconds) return;

        double avg = _samples > 0 ? _sumMs / _samples : 0;
        double fps = avg > 0 ? 1000.0 / avg : 0;
        double game = _samples > 0 ? _sumGameMs / _samples : 0;
        double draw = _samples > 0 ? _sumDrawMs / _samples : 0;
        Utf8.TryWrite(_text.AsSpan(0, _text.Length - 1),
            $"{avg:F2} ms  (worst {_worstMs:F1})  {fps:F0} fps\ngame {game:F2} ms  draw {draw:F2} ms\nobjects {world.ObjectCount}  draw calls {renderer.DrawCalls}  culled {renderer.Culled}\nmeshes on GPU {renderer.UploadedMeshes}  steps {world.Time.StepsThisFrame}",
            out int written);
        _text[written] = 0;
        _sinceRefresh = 0;
        _sumMs = 0;
        _sumGameMs = 0;
        _sumDrawMs = 0;
        _worstMs = 0;
        _samples = 0;
    }

    public void Draw(int width, int height)
    {
        if (!Visible || _text[0] == 0) return;
        float size = Math.Clamp(height / 40f, 14f, 28f);
        Font font = _fonts.Regular;
        fixed (byte* t = _text)
        {
            Vector2 extent = Raylib.MeasureTextEx(font, (sbyte*)t, size, 0f);
            Raylib.DrawRectangle(8, 8, (int)extent.X + 16, (int)extent.Y + 12, new RlColor(0, 0, 0, 150));
            Raylib.DrawTextEx(font, (sbyte*)t, new Vector2(16, 14), size, 0f, new RlColor(170, 255, 170, 255));
        }
    }
}
