// Opens the music panel on its own in a window, adds generated songs through the file picker and saves three
// screenshots: the picker open with a file selected, then the playlist twice while a song plays.
// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --project tools/MusicPreview -- OUTDIR
// (with ALSA_CONFIG_PATH naming a file that holds "pcm.!default { type null }" the sound runs without a card).
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Content;
using Game.Music;

var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "music-preview");
Directory.CreateDirectory(outDir);
if (!RaylibBackend.DisplayAvailable(out var reason))
{
    Console.Error.WriteLine(reason);
    return 1;
}

// The process id keeps parallel runs apart. The songs live inside the data folder, so a single
// delete at the end removes both.
var dataDir = Path.Combine(Path.GetTempPath(), "music-preview-" + Environment.ProcessId);
var songs = Path.Combine(dataDir, "Músicas");
Directory.CreateDirectory(Path.Combine(songs, "Rock"));
WriteWav(Path.Combine(songs, "Estrada ao pôr do sol.wav"), 24, 220);
WriteWav(Path.Combine(songs, "Café da manhã.wav"), 14, 330);
WriteWav(Path.Combine(songs, "Noite na cidade #2.wav"), 40, 262);
WriteWav(Path.Combine(songs, "Rock", "Guitarra.wav"), 6, 196);
// Titles in other scripts and a title too long for its row.
WriteWav(Path.Combine(songs, "東京の夜 · 서울 🚗.wav"), 8, 294);
WriteWav(Path.Combine(songs, "Uma faixa de nome tão comprido que não cabe na linha da lista de músicas.wav"), 8, 349);
File.WriteAllText(Path.Combine(songs, "leia-me.txt"), "não é música");

var backend = RaylibBackend.Open("Música", 1280, 720, new WindowSettings(Msaa: false, Audio: true));
var rt = new Runtime(backend, new RuntimeOptions { DataDirectory = dataDir, LogToStandardOutput = false });
Console.WriteLine($"audio device: {(rt.InstallAudio().DeviceReady ? "open" : "none (silent)")}");

Backdrop();
var hud = UiBuild.Canvas("HUD", sortOrder: 1);
var player = MusicPanel.Build(hud.Owner);
var picker = hud.Owner.FindPath("MusicPanel/FilePicker")!.GetComponent<FilePicker>()!;
// The picker exists only once the panel is built, and its folder must be set before the first
// click that opens it.
picker.StartDirectory = songs;

// A pending screenshot path, shared by Shoot and the frame handler. The handler stays attached but
// acts only when a path is set, and clears it so that each request saves one picture.
string? shot = null;
rt.FrameDrawn += r =>
{
    if (shot == null) return;
    Console.WriteLine(r.Backend.SaveScreenshot(shot) ? $"saved {shot}" : $"could not save {shot}");
    shot = null;
};

void Frames(int n)
{
    for (var i = 0; i < n; i++) rt.RunFrame();
}

// Takes the first active, enabled component of that name that accepts clicks, and throws if there
// is none. The extra frame lets the result of the click take effect before the next step.
void Click(string name)
{
    var target = rt.FindAll<IClickable>().First(c => c is Component { IsActiveAndEnabled: true } comp && comp.Name == name && c.CanClick);
    target.Click();
    Frames(1);
}

void Shoot(string name)
{
    shot = Path.Combine(outDir, name);
    Frames(1);
}

FilePicker.Entry Entry(string name) => picker.Entries.First(e => e.Name == name);

// The first choice only selects the file, and choosing the same one again adds it. The picker
// scene further down uses one choice followed by Submit instead.
void AddThroughPicker(string name)
{
    Click("btn_Adicionar");
    picker.Choose(Entry(name));
    picker.Choose(Entry(name));
    Frames(2);
}

Frames(3);
Click("btn_Musica");
Frames(2);
Shoot("music-empty.png");
AddThroughPicker("Estrada ao pôr do sol.wav");
AddThroughPicker("Café da manhã.wav");
AddThroughPicker("東京の夜 · 서울 🚗.wav");
AddThroughPicker("Uma faixa de nome tão comprido que não cabe na linha da lista de músicas.wav");

// The picker, open on the songs folder with a file selected.
Click("btn_Adicionar");
picker.Choose(Entry("Noite na cidade #2.wav"));
Frames(4);
Shoot("music-picker.png");
picker.Submit();
Frames(2);

// The third row plays; two looks a moment apart show the bar moving.
player.Row(2).GetComponent<UiButton>()!.Click();
// One clock, started at the click, serves all the waits: up to 10 seconds for playback to begin,
// then until 0.8 and 2.2 seconds have passed since the click. Frames must keep running meanwhile,
// because they drive the program.
var clock = Stopwatch.StartNew();
while (!player.source!.IsPlaying && clock.Elapsed.TotalSeconds < 10) Frames(1);
var bar = player.Row(2).fillbar!;
while (clock.Elapsed.TotalSeconds < 0.8) Frames(1);
Shoot("music-playing-1.png");
Report("first", bar.FillAmount, player.source.Time);
while (clock.Elapsed.TotalSeconds < 2.2) Frames(1);
Shoot("music-playing-2.png");
Report("second", bar.FillAmount, player.source.Time);
// Plain concatenation, so the file name has to bring its own leading separator. This must be read
// before the folder is deleted.
Console.WriteLine($"playlist: {File.ReadAllText(dataDir + PlaylistFile.FileName)}");

rt.Dispose(); // closes the window and the audio device too
// Comes after Dispose, so the runtime is no longer using the folder.
Directory.Delete(dataDir, recursive: true);
return 0;

static void Report(string which, float fill, float time) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{which} look: bar {fill:0.000}, position {time:0.00} s"));

// A dusk road behind the HUD, so the panel's translucency shows.
static void Backdrop()
{
    var canvas = UiBuild.Canvas("Fundo", sortOrder: 0);
    var root = canvas.Owner;
    UiBuild.Panel(root, "Ceu", new Color4(0.16f, 0.2f, 0.36f));
    var glow = UiBuild.Image(root, "Horizonte", new Color4(0.85f, 0.45f, 0.3f));
    glow.Rect.Stretch(0f, 330f, 0f, 250f);
    var sun = UiBuild.Image(root, "Sol", new Color4(1f, 0.78f, 0.4f));
    sun.Ellipse = true;
    sun.Rect.Place(Vector2.Zero, new Vector2(930f, 300f), new Vector2(150f, 150f));
    for (var i = 0; i < 9; i++)
    {
        // The remainder scatters the heights without randomness, so each run draws the same
        // skyline: 120, 255, 165, 300, 210, then the same again.
        var h = 120f + (i * 53 % 5) * 45f;
        var b = UiBuild.Image(root, "Predio" + i, new Color4(0.09f, 0.1f, 0.16f));
        // Buildings 120 wide at steps of 150 leave gaps of 30.
        b.Rect.Place(new Vector2(0f, 1f), new Vector2(i * 150f - 20f, -250f), new Vector2(120f, h));
    }
    var road = UiBuild.Image(root, "Estrada", new Color4(0.13f, 0.13f, 0.15f));
    road.Rect.Stretch(0f, 470f, 0f, 0f);
    for (var i = 0; i < 8; i++)
    {
        var stripe = UiBuild.Image(root, "Faixa" + i, new Color4(0.95f, 0.85f, 0.35f));
        stripe.Rect.Place(new Vector2(0f, 1f), new Vector2(30f + i * 170f, -120f), new Vector2(90f, 10f));
    }
}

// Writes a stereo 16-bit PCM file holding a steady sine tone: a 44-byte header, then 4 bytes per
// frame. Six seconds make 264,600 frames, 1,058,400 bytes of sound and a file of 1,058,444 bytes.
static void WriteWav(string path, int seconds, double hz)
{
    const int rate = 44100;
    var frames = seconds * rate;
    var bytes = new byte[44 + frames * 4];
    "RIFF"u8.CopyTo(bytes);
    // The RIFF size leaves out the tag and the size field itself, hence 8 less than the file.
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
    "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 2);
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
    // Bytes per second: 44,100 frames of 4 bytes, 176,400. It has to agree with the rate, channel
    // count and sample size around it.
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 4);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 4);
    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
    "data"u8.CopyTo(bytes.AsSpan(36));
    BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), frames * 4);
    for (var i = 0; i < frames; i++)
    {
        // A peak of 6000 is under a fifth of the 16-bit range, so the cast cannot overflow. The
        // same sample goes to the left and right channels.
        var v = (short)(6000 * Math.Sin(2 * Math.PI * hz * i / rate));
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(44 + i * 4), v);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(46 + i * 4), v);
    }
    File.WriteAllBytes(path, bytes);
}
