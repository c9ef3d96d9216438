using BenchmarkDotNet.Attributes;
using Ironshift.Engine.Imaging;

namespace Ironshift.Bench;

/// <summary>The start-up pictures' decode: the shipped 1280×720 splash, and the same file with its header made to
/// declare 8192×8192 (a 94 KB file that once cost 448 MiB and seconds), which is refused from the header.</summary>
[MemoryDiagnoser]
public class PictureBenchmarks
{
    private byte[] _splash = [];
    private byte[] _declaresHuge = [];

    [GlobalSetup]
    public void Setup()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "GameData", "Ironshift", "UserSplash.jpg");
        if (!File.Exists(path)) path = Path.Combine("data", "Ironshift", "UserSplash.jpg");
        _splash = File.ReadAllBytes(path);
        _declaresHuge = (byte[])_splash.Clone();
        for (int i = 2; i + 8 < _declaresHuge.Length; i++)
        {
            if (_declaresHuge[i] != 0xFF || _declaresHuge[i + 1] is not (0xC0 or 0xC2)) continue;
            _declaresHuge[i + 5] = _declaresHuge[i + 7] = 0x20;
            _declaresHuge[i + 6] = _declaresHuge[i + 8] = 0x00;
            break;
        }
    }

    [Benchmark(Baseline = true)]
    public int Splash_1280x720() => PictureDecoder.TryDecode(_splash, out int w, out _, out _, out _) ? w : -1;

    [Benchmark]
    public int Declares_8192x8192() => PictureDecoder.TryDecode(_declaresHuge, out int w, out _, out _, out _) ? w : -1;
}
