using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Stumpora.Bench.Frames;

/// <summary>
/// What one window's worth of pixels costs the renderer, by the way it is filled: flat colour or
/// a texture, blended or not, pixel for pixel or magnified, as one rectangle or as triangles.
/// Each kind fills the whole window several times a frame, timed to the end of the rendering.
/// </summary>
internal static partial class FillCosts
{
    private const int Frames = 40;
    private const int FillsPerFrame = 4;

    public static int Run(int width, int height)
    {
        width = width > 0 ? width : 1920;
        height = height > 0 ? height : 1080;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(width, height, "fill costs");
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("No window could be opened.");
            return 1;
        }
        RL.SetTargetFPS(0);
        // A picture with detail in it, as the board's is, at the window's size and smaller.
        var still = Paint(width, height);
        var small = Paint((int)(width / 1.18f), (int)(height / 1.18f));
        var window = new Rectangle(0, 0, width, height);
        var kinds = new (string Name, Action Fill)[]
        {
            ("clear", () => RL.ClearBackground(Color.DarkGreen)),
            ("flat opaque, blended", () => RL.DrawRectangleRec(window, Color.DarkGreen)),
            ("flat opaque, blending off", () => Unblended(() => RL.DrawRectangleRec(window, Color.DarkGreen))),
            ("flat 45 % white (a flash)", () => RL.DrawRectangleRec(window, new Color(255, 255, 255, 115))),
            ("picture 1:1 nearest, blending off", () => Unblended(() => Show(still, TextureFilter.Point, window))),
            ("picture 1:1 nearest, blended", () => Premultiplied(() => Show(still, TextureFilter.Point, window))),
            ("picture 1:1 bilinear, blended", () => Premultiplied(() => Show(still, TextureFilter.Bilinear, window))),
            ("picture x1.18 bilinear, blended", () => Premultiplied(() => Show(small, TextureFilter.Bilinear, window))),
            ("picture x1.18 bilinear, blending off", () => Unblended(() => Show(small, TextureFilter.Bilinear, window))),
            ("picture x1.18 nearest, blending off", () => Unblended(() => Show(small, TextureFilter.Point, window))),
            ("picture x1.18 bilinear, blended, as a triangle fan", () => Premultiplied(() => Fan(small, TextureFilter.Bilinear, window))),
            ("picture x1.18 bilinear, blending off, as a triangle fan", () => Unblended(() => Fan(small, TextureFilter.Bilinear, window))),
        };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fill costs at {width}x{height}, per window of pixels (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}):"));
        foreach (var (name, fill) in kinds)
        {
            var (wall, cpu, issue) = Time(fill);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name,-58} {wall,6:0.00} ms, cpu {cpu,6:0.00} ms, sending it {issue,5:0.00} ms"));
        }
        RL.UnloadRenderTexture(still);
        RL.UnloadRenderTexture(small);
        RL.CloseWindow();
        return 0;
    }

    private static (double Wall, double Cpu, double Issue) Time(Action fill)
    {
        var best = double.MaxValue;
        var cpuBest = double.MaxValue;
        var issueBest = double.MaxValue;
        for (var f = 0; f < Frames; f++)
        {
            RL.BeginDrawing();
            Rlgl.DrawRenderBatchActive();
            glFinish();
            var clock = Stopwatch.StartNew();
            var cpu = ProcessCpu.Milliseconds();
            var own = ProcessCpu.ThreadMilliseconds();
            for (var k = 0; k < FillsPerFrame; k++)
            {
                fill();
            }
            Rlgl.DrawRenderBatchActive();
            issueBest = Math.Min(issueBest, (ProcessCpu.ThreadMilliseconds() - own) / FillsPerFrame);
            glFinish();
            // The least of the frames: the one the machine's other work disturbed least.
            best = Math.Min(best, clock.Elapsed.TotalMilliseconds / FillsPerFrame);
            cpuBest = Math.Min(cpuBest, (ProcessCpu.Milliseconds() - cpu) / FillsPerFrame);
            RL.EndDrawing();
        }
        return (best, cpuBest, issueBest);
    }

    private static RenderTexture2D Paint(int width, int height)
    {
        var target = RL.LoadRenderTexture(width, height);
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.DarkGreen);
        for (var i = 0; i < 400; i++)
        {
            var x = i * 37 % width;
            var y = i * 91 % height;
            RL.DrawTriangle(new Vector2(x, y), new Vector2(x - 40, y + 60), new Vector2(x + 40, y + 60), new Color((byte)(i * 7), (byte)(i * 13), (byte)(i * 29), (byte)255));
        }
        RL.EndTextureMode();
        return target;
    }

    private static void Show(RenderTexture2D picture, TextureFilter filter, Rectangle to)
    {
        RL.SetTextureFilter(picture.Texture, filter);
        RL.DrawTexturePro(picture.Texture, new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height), to, Vector2.Zero, 0f, Color.White);
    }

    // The rectangle as eight triangles around its centre, as a picture's painted outline is drawn.
    private static void Fan(RenderTexture2D picture, TextureFilter filter, Rectangle to)
    {
        RL.SetTextureFilter(picture.Texture, filter);
        Span<Vector2> rim = [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0.5f, 1), new(0, 1), new(0, 0.5f)];
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(picture.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (var i = 0; i < rim.Length; i++)
        {
            Vertex(new Vector2(0.5f, 0.5f), to);
            Vertex(rim[(i + 1) % rim.Length], to);
            Vertex(rim[i], to);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 at, Rectangle to)
    {
        Rlgl.TexCoord2f(at.X, 1 - at.Y);
        Rlgl.Vertex2f(to.X + (at.X * to.Width), to.Y + (at.Y * to.Height));
    }

    private static void Unblended(Action draw)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        draw();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private static void Premultiplied(Action draw)
    {
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        draw();
        RL.EndBlendMode();
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glFinish();
}
