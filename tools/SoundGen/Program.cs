/*
 * Renders the clips, encodes each as a WAV file and writes it below the resources folder, printing
 * a table of lengths and sizes. All clips are rendered before the first is written, so a failure
 * while rendering leaves the existing files alone.
 */
using WheelWorks.SoundGen;

// Writes the game's audio clips under src/Game/Resources (or the folder given as the first argument).
var root = args.Length > 0 ? args[0] : FindResources();
var clips = new (string path, float[] samples)[]
{
    ("music/zmp.wav", Clips.Tune()),
    ("music/se.wav", Clips.Click()),
    ("sound/coin.wav", Clips.Coin()),
    ("sound/whoosh.wav", Clips.Whoosh()),
    ("sound/levelup.wav", Clips.LevelUp()),
    ("sound/pop.wav", Clips.Pop()),
};
long total = 0;
foreach (var (path, samples) in clips)
{
    var file = Path.Combine(root, path);
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    var bytes = WavWriter.Mono16(samples, Synth.Rate);
    File.WriteAllBytes(file, bytes);
    total += bytes.Length;
    Console.WriteLine($"{path,-20} {samples.Length / (double)Synth.Rate,6:0.000} s {bytes.Length,8} bytes");
}
Console.WriteLine($"{"total",-20} {"",8} {total,8} bytes");

// Climbs from the current folder to the nearest one holding WheelWorks.slnx. Parent is null above
// the root, which ends the loop and leads to the exception.
static string FindResources()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "WheelWorks.slnx"))) return Path.Combine(dir.FullName, "src", "Game", "Resources");
    throw new DirectoryNotFoundException("run inside the repository or pass the resources folder");
}
