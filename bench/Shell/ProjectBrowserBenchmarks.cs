using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Studio.Platform.Core;
using Studio.Platform.Media;
using Studio.Platform.Render;
using Studio.Shell;
using Studio.Storage;

namespace Studio.Benchmarks.Shell;

/// <summary>
/// "Mis proyectos" with 1,000 projects, each with its picture, in the window (under xvfb-run without a
/// display): opening the scene until its first frame is drawn, and a frame while the grid scrolls through
/// them (a row of cards further every frame, so pictures keep loading). The aim is 60 frames a second.
/// </summary>
[MemoryDiagnoser]
public class ProjectBrowserBenchmarks
{
    public const int Projects = 1000;

    private BrowserFrameTimer? _timer;

    [GlobalSetup]
    public void Setup() => _timer = new BrowserFrameTimer();

    [Benchmark(Description = "open Mis proyectos (1,000 projects) to its first frame")]
    public void Open() => _timer!.Open();

    [Benchmark(Description = "one frame while scrolling")]
    public void ScrollFrame() => _timer!.ScrollFrame();

    [GlobalCleanup]
    public void Cleanup()
    {
        var clock = Stopwatch.StartNew();
        _timer!.Open();
        double open = clock.Elapsed.TotalMilliseconds;
        _timer.Open();
        double scrolling = _timer.MeasureMilliseconds();
        Console.WriteLine($"// Mis proyectos with {Projects} projects: opened in {open:0.0} ms; scrolling {scrolling:0.00} ms a frame, {1000 / scrolling:0.0} fps");
        _timer.Dispose();
    }

    private sealed class BrowserFrameTimer : WindowFrameTimer
    {
        private int _frame;

        public BrowserFrameTimer() : base("project browser", 1f / 60f)
        {
            Log.EchoToConsole = false;
            DataFolders.Persistent = Path.Combine(Path.GetTempPath(), "studio-bench-" + Guid.NewGuid().ToString("N"));
            DataFolders.Assets = BenchAssets.Find();
            Scenes.Register(DatabaseAdminScene.SceneName, DatabaseAdminScene.Build);
            Scenes.Register("Seed", _ => new SceneObject("DatabaseManager").AddComponent<DatabaseManager>());
            Scenes.LoadImmediately("Seed");
            Frame();
            Seed(DatabaseManager.Running);
        }

        public void Open()
        {
            Scenes.LoadImmediately(DatabaseAdminScene.SceneName);
            Frame();
            _frame = 0;
        }

        public void ScrollFrame() => Frame();

        protected override void BeforeFrame()
        {
            if (Scenes.Active.FindFirst<ProjectGrid>() is not { content: { } content } grid) return;
            // A row of cards further each frame, back to the top at the end.
            content.AnchoredPosition = new Vector2(0, (_frame++ * grid.RowHeight) % Math.Max(1, content.Size.Y));
        }

        private static void Seed(DatabaseManager db)
        {
            var picture = new Texture2D(ProjectPictures.Width, ProjectPictures.Height, TextureFormat.RGB24);
            for (int i = 1; i <= Projects; i++)
            {
                var colour = Color.FromHsv(i % 360 / 360f, 0.6f, 0.8f);
                for (int p = 0; p < picture.Pixels.Length; p += 4)
                {
                    var (r, g, b, _) = colour.ToBytes();
                    picture.Pixels[p] = r; picture.Pixels[p + 1] = g; picture.Pixels[p + 2] = b;
                }
                bool cubes = i % 2 == 0;
                int id = cubes ? db.CreateCubeProject($"Proyecto {i}", [1, 2, 3]) : db.CreateStrokeProject($"Proyecto {i}", [1, 2, 3]);
                db.SavePicture(cubes ? ProjectKind.Cubes : ProjectKind.Lines, id, Png.Encode(picture));
            }
        }
    }
}
