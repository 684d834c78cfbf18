/*
 * Renders the art and sounds in one pass from top to bottom, timing the work as it goes. An icons
 * run ends early, in Icons.WriteAll; otherwise each texture is made through Add, which keeps it in
 * textures and its cost in slow, and the sounds are gathered after that. Files are written only
 * once both lists are complete, so the printed making times leave out encoding and disk work. The
 * pitch has to be the first texture added, because later steps take textures[0] for it.
 */
using System.Diagnostics;
using ArtSheet;
using DiscLeague.Engine;
using DiscLeague.Game.Ads;
using DiscLeague.Game.Art;
using DiscLeague.Game.Scenes;

// Writes every match texture as PNG and every sound as WAV, plus a contact sheet and a mock match
// frame, so the art can be looked at and listened to outside the game. "icons" writes only the
// game's own icon, in the files the packages carry.
if (args.Length < 1 || (args[0] == "icons" && args.Length != 2))
{
    // Reached with no arguments, and also when icons comes without exactly one folder, so a lone
    // "icons" is not taken for an output folder of that name.
    Console.Error.WriteLine("usage: ArtSheet OUTPUT-DIRECTORY [--prepare]");
    Console.Error.WriteLine("       ArtSheet icons OUTPUT-DIRECTORY");
    return 2;
}
if (args[0] == "icons")
{
    Icons.WriteAll(args[1]);
    return 0;
}
string dir = args[0];
Directory.CreateDirectory(dir);

// The pitch the game draws, in the picture it draws it in.
var geometry = MatchSceneKit.Pitch;
float ViewWidth = MatchSceneKit.PitchPicture.X;
float ViewHeight = MatchSceneKit.PitchPicture.Y;

var clock = Stopwatch.StartNew();
if (args.Contains("--prepare"))
{
    // The way a game start-up would do it: everything at once, over the cores.
    MatchArt.Prepare(geometry, ViewWidth, ViewHeight);
    double art = clock.Elapsed.TotalMilliseconds;
    clock.Restart();
    MatchSounds.Prepare();
    Console.WriteLine($"prepared in parallel: art {art:F0} ms, sounds {clock.Elapsed.TotalMilliseconds:F0} ms");
    // Starts again from zero so that artMs, read after the last Add, does not include the
    // preparation.
    clock.Restart();
}
var textures = new List<Texture2D>();
var slow = new List<(double ms, string name)>();
// Takes a function instead of a texture so that the making falls between the two clock readings; a
// finished texture would already have been paid for. The cost is a difference of readings, not a
// restart, because the same clock has to run on for the artMs total.
void Add(Func<Texture2D> make)
{
    double start = clock.Elapsed.TotalMilliseconds;
    var t = make();
    slow.Add((clock.Elapsed.TotalMilliseconds - start, t.Name));
    textures.Add(t);
}
Add(() => MatchArt.Pitch(geometry, ViewWidth, ViewHeight));
Add(() => MatchArt.GoalNet);
// The lambda captures the loop variable itself, not its value. That works because Add calls it at
// once; if the lambdas were stored and run after the loop, each would see i equal to FlagCount.
for (int i = 0; i < MatchArt.FlagCount; i++) Add(() => MatchArt.Flag(i));
for (int i = 0; i < MatchArt.FlagCount; i++) Add(() => MatchArt.UnitDisc(i));
foreach (var f in new Func<Texture2D>[]
{
    () => MatchArt.Ball, () => MatchArt.SelectionRing, () => MatchArt.AimArrow, () => MatchArt.PowerRing,
    () => MatchArt.BarBack, () => MatchArt.BarFill, () => MatchArt.ScoreboardPanel, () => MatchArt.GoalBanner,
    () => MatchArt.PanelBackground, () => MatchArt.ChatBubble(true), () => MatchArt.ChatBubble(false),
}) Add(f);
foreach (var r in Enum.GetValues<ResultPicture>()) Add(() => MatchArt.Result(r));
// The screens around the matches.
foreach (var f in new Func<Texture2D>[]
{
    () => FrontendArt.Backdrop, () => FrontendArt.SplashBackdrop, () => FrontendArt.Logo, () => FrontendArt.Spinner,
    () => FrontendArt.Strip, () => FrontendArt.MeterBack, () => FrontendArt.MeterFill,
    () => FrontendArt.Title("MATCH SETUP", ButtonStyle.Blue), () => FrontendArt.Panel(8f, 9f), () => FrontendArt.Pill(3.6f, 1f),
}) Add(f);
// The whole painted lettering, a row at a time.
foreach (string row in new[] { "ABCDEFGHIJKLM", "NOPQRSTUVWXYZ", "0123456789", "!?.,'\"-:/+" })
    Add(() => FrontendArt.Title(row, ButtonStyle.Blue));
foreach (var kind in Enum.GetValues<IconKind>()) Add(() => FrontendArt.Icon(kind));
Add(() => FrontendArt.AppIcon(512));
foreach (var style in Enum.GetValues<ButtonStyle>())
    foreach (var state in Enum.GetValues<ButtonState>())
        Add(() => FrontendArt.Button(style, 3.4f, 1.2f, state));
foreach (var state in Enum.GetValues<ButtonState>()) Add(() => FrontendArt.Arrow(ButtonStyle.Blue, 1f, state));
// The house adverts.
foreach (var creative in Enum.GetValues<HouseCreative>())
{
    Add(() => HouseAdArt.Interstitial(creative));
    Add(() => HouseAdArt.Banner(creative, HouseAdArt.DefaultBannerColour));
}
Add(() => HouseAdArt.CloseButton);
double artMs = clock.Elapsed.TotalMilliseconds;
Console.WriteLine("slowest: " + string.Join(", ", slow.OrderByDescending(s => s.ms).Take(8).Select(s => $"{s.name} {s.ms:F0} ms")));
// The groups are found by the start of the texture's name, so renaming the flag or disc textures
// takes them out of these sums without any error.
Console.WriteLine($"flags {slow.Where(s => s.name.StartsWith("flag")).Sum(s => s.ms):F0} ms, discs {slow.Where(s => s.name.StartsWith("disc")).Sum(s => s.ms):F0} ms");

clock.Restart();
var sounds = new List<AudioClip>
{
    MatchSounds.Whistle, MatchSounds.WhistleEnd, MatchSounds.Kick, MatchSounds.PostHit, MatchSounds.WallHit,
    MatchSounds.GoalCheer, MatchSounds.Tap,
};
for (int i = 0; i < MatchSounds.ChantCount; i++) sounds.Add(MatchSounds.CrowdChant(i));
double soundMs = clock.Elapsed.TotalMilliseconds;

Console.WriteLine($"textures: {textures.Count} in {artMs:F0} ms; sounds: {sounds.Count} in {soundMs:F0} ms");

long bytes = 0;
foreach (var t in textures)
{
    // Counts four bytes per pixel, with 4L making the product a long: a 1024 x 600 texture adds
    // 2,457,600 bytes, printed as 2.3 MiB.
    bytes += t.Width * 4L * t.Height;
    Png.Write(Path.Combine(dir, Safe(t.Name) + ".png"), t.Width, t.Height, t.Pixels);
}
Console.WriteLine($"texture memory: {bytes / 1048576.0:F1} MiB; pitch {textures[0].Width}x{textures[0].Height}");
foreach (var s in sounds)
{
    Wav.Write(Path.Combine(dir, Safe(s.Name) + ".wav"), s);
    // The largest distance from zero on either side. Max throws on an empty sequence, so a clip
    // needs at least one sample.
    float peak = s.Samples.Max(v => MathF.Abs(v));
    Console.WriteLine($"  {s.Name,-12} {s.Length,5:F2} s  peak {peak:F3}");
}

// Leaves out the pitch, the first in the list.
Sheet.Contact(Path.Combine(dir, "_sheet.png"), textures.Skip(1).ToList());
Sheet.Mock(Path.Combine(dir, "_mock.png"), 1024, 600);
Sheet.Mock(Path.Combine(dir, "_mock-goal.png"), 1024, 600);
Sheet.Mock(Path.Combine(dir, "_mock-end.png"), 1024, 600);
Sheet.Mock(Path.Combine(dir, "_mock-large.png"), 1920, 1125);
Sheet.Zoom(Path.Combine(dir, "_zoom-corner.png"), textures[0], 0, 0, 520, 330, 2);
Sheet.Zoom(Path.Combine(dir, "_zoom-centre.png"), textures[0], 560, 260, 320, 320, 2);
Sheet.Zoom(Path.Combine(dir, "_zoom-kit.png"), MatchArt.GoalNet, 0, 0, 128, 200, 3);
Sheet.Zoom(Path.Combine(dir, "_zoom-ball.png"), MatchArt.Ball, 0, 0, 96, 96, 4);
Sheet.Zoom(Path.Combine(dir, "_zoom-disc.png"), MatchArt.UnitDisc(5), 0, 0, 160, 160, 3);
// The offsets and sizes trim equal margins, 100 at left and right and 20 at top and bottom, so a
// title texture has to be wider than 200 and taller than 40 pixels.
foreach (var t in textures.Where(t => t.Name.StartsWith("title-", StringComparison.Ordinal)))
    Sheet.Zoom(Path.Combine(dir, "_zoom-" + Safe(t.Name) + ".png"), t, 100, 20, t.Width - 200, t.Height - 40, 2);
return 0;

// Makes a texture or sound name usable as a file name: "a b.c" becomes "a_b_c". Names must still
// differ afterwards, since a second file of the same name replaces the first.
static string Safe(string name) => string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c == '-' ? c : '_'));
