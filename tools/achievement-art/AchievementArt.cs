// Draws the achievement pictures: one round badge per achievement (AchievementBadges/<id>.png) and
// one night scene per group of the achievements screen (AchievementScenes/<scene>.png).
//
//   dotnet run tools/achievement-art/AchievementArt.cs -- src/Tarvel/Resources
//
// Everything is measured as distance fields, so the edges come out smooth: a medal whose rim takes
// the group's accent (scalloped for the advanced tier), a deep disc, and the achievement's motif in
// light ink with a dark outline, with the number it asks for under it where it has one. A scene is a
// sky running into the group's accent, stars, two rows of roofs with lit windows and the group's
// motif glowing over them.
#:project ../../src/Tarvel/Tarvel.csproj
#:include ../shared/PngFile.cs
using Tarvel;

// Constants can be read inside the static local functions below, while locals such as root or
// accents cannot be captured there and have to be passed in as arguments.
const int BadgeSize = 160, SceneWidth = 720, SceneHeight = 300;

// Without an argument the pictures go to a Resources folder under the current working directory,
// not beside the script.
string root = args.Length > 0 ? args[0] : "Resources";
// These three arrays run in parallel, and their index is the numeric value of an achievement's
// group: the badge loop reads accents[(int)item.Group] and the scene loop reads the same slot.
// Reordering one array, or the group enum, without the others gives badges and scenes the wrong
// colour, name or motif.
var accents = new[] { 0x9EE8FF, 0xDBB8FF, 0xFFD276, 0xFFB688, 0xA6F5D6, 0xFFB1C9 };
var scenes = new[] { "roofs", "tricks", "campaign", "treasures", "workshop", "challenges" };
var sceneMotifs = new[] { "roof", "flip", "flag", "crystal", "gear", "calendar" };

// motif and number of each achievement
var designs = new Dictionary<string, (string Motif, string Number)>
{
    // Keys have to equal the ids in TarvelAchievements.All, because the badge loop looks them up
    // without a fallback. A motif has to be a case of Picture, and a number may use only
    // characters that Text.Strokes draws, as others leave a blank. A repeated key would not fail
    // here: the indexer form lets the later entry overwrite the earlier one.
    ["first-roofs"] = ("roof", "10"), ["high-climb"] = ("climb", "50"), ["score-run"] = ("star", "10K"),
    ["risky-roof"] = ("risky", ""), ["storm-survivor"] = ("storm", ""), ["wall-flip"] = ("flip", ""),
    ["combo-eight"] = ("combo", "×8"), ["dash"] = ("dash", ""), ["double-jump"] = ("double", ""),
    ["use-power"] = ("bolt", ""), ["campaign-first"] = ("flag", ""), ["chapter-finale"] = ("trophy", ""),
    ["checkpoint"] = ("checkpoint", ""), ["crystal-revive"] = ("heart", ""), ["campaign-complete"] = ("crown", "100"),
    ["gold-collector"] = ("coins", "50"), ["purple-coin"] = ("coin", ""), ["campaign-crystal"] = ("crystal", ""),
    ["magnet-pull"] = ("magnet", ""), ["daily-package"] = ("package", ""), ["first-upgrade"] = ("wrench", ""),
    ["max-upgrade"] = ("max", ""), ["first-skin"] = ("shirt", ""), ["first-power"] = ("power", ""),
    ["accent-style"] = ("swoosh", ""), ["daily-route"] = ("calendar", ""), ["postcard"] = ("postcard", ""),
    ["ranked-result"] = ("chart", ""), ["podium"] = ("podium", ""), ["duel-win"] = ("swords", ""),
    ["galaxy-climb"] = ("planet", "200"), ["risk-streak"] = ("risky", "5"), ["wall-flip-streak"] = ("flip", "5"),
    ["roof-skip"] = ("skip", "3"), ["campaign-thirty"] = ("flag", "30"), ["campaign-no-revive"] = ("shield", "175"),
    ["purple-chain"] = ("coins", "4"), ["crystal-hunter"] = ("crystal", "15"), ["workshop-specialist"] = ("gear", "3"),
    ["all-powers"] = ("power", "5"), ["postcard-collector"] = ("postcard", "14"), ["daily-forty"] = ("calendar", "40"),
    ["campaign-twelve-coinless"] = ("nocoin", "12"), ["climb-score-100k"] = ("star", "100K"),
    ["climb-score-150k"] = ("star", "150K"), ["climb-score-200k"] = ("star", "200K"), ["campaign-combo-25"] = ("combo", "×25"),
    ["climb-roofs-100"] = ("climb", "100"), ["climb-roofs-300"] = ("climb", "300"), ["climb-combo-30"] = ("combo", "×30"),
    ["campaign-ten"] = ("flag", "10"), ["campaign-sixty"] = ("flag", "60"), ["hard-first"] = ("peak", "1"),
    ["hard-ten"] = ("peak", "10"), ["campaign-twenty-five-clean"] = ("shield", "25"), ["hard-clean"] = ("peak", "50"),
    ["climb-gold-twenty"] = ("coin", "20"), ["purple-coins-six"] = ("coin", "6"), ["risky-landings-ten"] = ("risky", "10"),
    ["wall-flips-twelve"] = ("flip", "12"), ["daily-score-25k"] = ("calendar", "25K"), ["postcards-thirty"] = ("postcard", "30"),
};

var badgeFolder = Path.Combine(root, "AchievementBadges");
var sceneFolder = Path.Combine(root, "AchievementScenes");
// Creates missing parent folders too and does nothing when the folder exists, so the tool can run
// again over its own output.
Directory.CreateDirectory(badgeFolder);
Directory.CreateDirectory(sceneFolder);
foreach (var item in TarvelAchievements.All)
{
    // An achievement without a design stops the run here with a KeyNotFoundException, after the
    // badges before it have already been written.
    var (motif, number) = designs[item.Id];
    // The purple fill hangs on the id's spelling, not on the design table: purple-coin,
    // purple-chain and purple-coins-six get it, and a renamed id would lose it.
    bool purple = item.Id.Contains("purple");
    var pixels = Badge(Rgb(accents[(int)item.Group]), item.IsAdvanced, motif, number, purple);
    PngFile.Write(Path.Combine(badgeFolder, item.Id + ".png"), BadgeSize, BadgeSize, pixels);
}
// The index g picks file name, accent and motif and is also the seed, so the scenes get different
// stars and roofs, yet a repeated run draws the same ones.
for (int g = 0; g < scenes.Length; g++)
    PngFile.Write(Path.Combine(sceneFolder, scenes[g] + ".png"), SceneWidth, SceneHeight, Scene(Rgb(accents[g]), sceneMotifs[g], g));
Console.WriteLine($"wrote {TarvelAchievements.All.Count} badges and {scenes.Length} scenes under {root}");

// ---- badges ---------------------------------------------------------------------------------------

static byte[] Badge(Vec accent, bool advanced, string motif, string number, bool purple)
{
    // Four bytes per pixel, starting at zero, so the pixels skipped outside the medal stay fully
    // transparent.
    var px = new byte[BadgeSize * BadgeSize * 4];
    // With 160 pixels this is 0.0125. Passing it to Cover makes each edge fade over one pixel
    // whatever the badge size.
    float unit = 2f / BadgeSize; // one pixel in badge units (the badge spans -1..1)
    var deep = Mix(new Vec(0.05f, 0.07f, 0.14f), accent, 0.22f);
    var ink = Mix(new Vec(1f, 1f, 1f), accent, 0.18f);
    var outline = new Vec(0.03f, 0.04f, 0.09f);
    var rimDark = Mix(accent, new Vec(0, 0, 0), 0.45f);
    // Built once per badge, before the pixel loop, so the motif lookup and the text measuring are
    // not repeated for 25,600 pixels.
    Func<float, float, float> shape = Motif(motif, number, purple, out Vec? fillOverride);
    for (int y = 0; y < BadgeSize; y++)
    for (int x = 0; x < BadgeSize; x++)
    {
        // Samples the pixel's centre: x = 0 gives -0.99375 and x = 159 gives 0.99375, which keeps
        // the picture symmetric. v grows downward, so negative v is the upper half.
        float u = (x + 0.5f) * unit - 1f, v = (y + 0.5f) * unit - 1f;
        float r = MathF.Sqrt(u * u + v * v);
        float angle = MathF.Atan2(v, u);
        // The cosine makes twelve bumps, with the radius swinging between 0.895 and 0.965. It has
        // to stay below 1 or the rim would be cut off at the picture's edge.
        float outer = advanced ? 0.93f + 0.035f * MathF.Cos(12f * angle) : 0.95f;
        // Coverage of the whole medal, written as the pixel's alpha at the end. The layers in
        // between mix colours only.
        float medal = Cover(outer - r, unit);
        if (medal <= 0f) continue;
        // rim: lit from the top
        var rim = Mix(accent, rimDark, Math.Clamp((v + 1f) / 2f, 0f, 1f));
        // Leaves a dark edge 0.025 units wide, two pixels, around the coloured rim.
        var c = Mix(outline, rim, Cover(outer - 0.025f - r, unit));
        // disc: a deep glow lighter toward the top
        float disc = Cover(0.78f - r, unit);
        // The mix factor is smallest at the centre, 0.3 / 1.4 = 0.21, and grows faster downward
        // than upward: at the disc's edge it is 0.44 at the top and clamps to 1 at the bottom,
        // which is plain deep colour.
        var body = Mix(Mix(deep, accent, 0.28f), deep, Math.Clamp((r + v * 0.6f + 0.3f) / 1.4f, 0f, 1f));
        // Reaches 0.02 units beyond the disc, so once the body is painted over it a thin dark ring
        // remains between disc and rim. Swapping the two lines would darken the whole disc.
        c = Mix(c, outline, Cover(0.8f - r, unit) * 0.9f);
        c = Mix(c, body, disc);
        // the motif with a dark outline
        float d = shape(u, v);
        // Grows the motif by 0.05 units, four pixels, for the outline; the fill that follows
        // covers its inner part. Both are multiplied by disc so that a wide motif cannot spill
        // onto the rim.
        c = Mix(c, outline, Cover(0.05f - d, unit) * disc);
        c = Mix(c, fillOverride ?? ink, Cover(-d, unit) * disc);
        // a soft gloss over the upper rim
        float gloss = Math.Clamp(1f - MathF.Abs(r - outer + 0.07f) / 0.05f, 0f, 1f) * Math.Clamp(-v, 0f, 1f) * 0.35f;
        // The gloss is a band centred 0.07 inside the outer edge. It follows the scallops through
        // outer, fades to nothing at mid-height and stays below 35 % white.
        c = Mix(c, new Vec(1, 1, 1), gloss);
        Put(px, BadgeSize, x, y, c, medal);
    }
    return px;
}

// The motif, in badge units; with a number the picture moves up and the number goes under it.
static Func<float, float, float> Motif(string motif, string number, bool purple, out Vec? fill)
{
    // Null means that Badge falls back to its accent-tinted ink.
    fill = purple ? new Vec(0.86f, 0.72f, 1f) : null;
    var picture = Picture(motif);
    // Dividing the coordinates shrinks the picture, and multiplying the result by the same factor
    // turns it back into badge units. Without that the outline and the soft edge would change
    // width with the scale.
    if (number.Length == 0)
        return (u, v) => picture(u / 0.62f, v / 0.62f) * 0.62f;
    float height = 0.3f;
    float width = Text.Width(number, height);
    // Shrinks only text wider than 1.12 units. "100K" is (4 * 0.78 - 0.18) * 0.3 = 0.88 wide and
    // keeps scale 1; six characters would be 1.35 wide and shrink to 0.83.
    float scale = MathF.Min(1f, 1.12f / width);
    // The union of two fields: the picture at scale 0.42 centred at v = -0.2, and the number
    // centred on u = 0 and v = 0.5. Text.Distance measures from the text's top left corner, hence
    // the shifts by half the width and half the height.
    return (u, v) => MathF.Min(
        picture(u / 0.42f, (v + 0.2f) / 0.42f) * 0.42f,
        Text.Distance(number, (u + width * scale / 2f) / scale, (v - 0.5f + height * scale / 2f) / scale, height) * scale);
}

// Each motif spans about -1..1.
static Func<float, float, float> Picture(string motif) => motif switch
{
    "roof" => (u, v) => Cut(Min(Tri(u, v, -0.95f, -0.02f, 0.95f, -0.02f, 0f, -0.85f), Box(u, v - 0.42f, 0.65f, 0.45f, 0.03f)),
        Box(u, v - 0.6f, 0.17f, 0.3f, 0.02f)),
    "climb" => (u, v) => Min(Seg(u, v, 0f, 0.85f, 0f, -0.55f, 0.16f), Seg(u, v, 0f, -0.75f, -0.55f, -0.2f, 0.16f),
        Seg(u, v, 0f, -0.75f, 0.55f, -0.2f, 0.16f)),
    "star" => (u, v) => Star(u, v, 0.95f, 0.42f),
    "risky" => (u, v) => Cut(Min(Tri(u, v, -0.95f, 0.8f, 0.95f, 0.8f, 0f, -0.85f)),
        Min(Seg(u, v, 0f, -0.3f, 0f, 0.22f, 0.11f), Circle(u, v, 0f, 0.5f, 0.12f))),
    "storm" => (u, v) => Min(Circle(u, v, -0.35f, -0.2f, 0.4f), Circle(u, v, 0.2f, -0.35f, 0.5f), Box(u, v + 0.05f, 0.8f, 0.22f, 0.2f),
        Poly(u, v, [(0.1f, 0.15f), (-0.3f, 0.6f), (0f, 0.6f), (-0.2f, 1f), (0.35f, 0.45f), (0.05f, 0.45f), (0.25f, 0.15f)])),
    "flip" => (u, v) => Min(Box(u - 0.82f, v, 0.12f, 0.95f, 0.04f), ArrowArc(u + 0.15f, v, 0.55f, 0.12f, 2.3f, 6.45f)),
    "combo" => (u, v) => Min(Seg(u, v, -0.6f, -0.6f, 0.6f, 0.6f, 0.2f), Seg(u, v, -0.6f, 0.6f, 0.6f, -0.6f, 0.2f)),
    "dash" => (u, v) => Min(Circle(u, v, 0.45f, 0f, 0.42f), Seg(u, v, -0.95f, -0.35f, -0.15f, -0.35f, 0.1f),
        Seg(u, v, -0.8f, 0f, -0.1f, 0f, 0.1f), Seg(u, v, -0.95f, 0.35f, -0.15f, 0.35f, 0.1f)),
    "double" => (u, v) => Min(Chevron(u, v + 0.35f), Chevron(u, v - 0.4f)),
    "bolt" => (u, v) => Poly(u, v, [(0.2f, -1f), (-0.55f, 0.15f), (-0.05f, 0.15f), (-0.25f, 1f), (0.55f, -0.2f), (0.05f, -0.2f), (0.3f, -1f)]),
    "power" => (u, v) => Cut(Circle(u, v, 0f, 0f, 0.95f),
        Poly(u, v, [(0.15f, -0.75f), (-0.4f, 0.1f), (-0.03f, 0.1f), (-0.18f, 0.75f), (0.4f, -0.15f), (0.03f, -0.15f), (0.22f, -0.75f)])),
    "flag" => (u, v) => Min(Seg(u, v, -0.55f, -0.9f, -0.55f, 0.95f, 0.11f), Tri(u, v, -0.5f, -0.9f, -0.5f, 0.05f, 0.8f, -0.42f)),
    "checkpoint" => (u, v) => Min(Seg(u, v, -0.35f, -0.9f, -0.35f, 0.7f, 0.1f), Box(u + 0.35f, v - 0.82f, 0.5f, 0.12f, 0.06f),
        Cut(Box(u - 0.22f, v + 0.5f, 0.5f, 0.36f, 0.04f), Box(u - 0.22f, v + 0.5f, 0.25f, 0.18f, 0.01f))),
    "trophy" => (u, v) => Min(Cut(Circle(u, v, 0f, -0.3f, 0.62f), Box(u, v + 1f, 1f, 0.68f, 0f)),
        Arc(u + 0.62f, v + 0.45f, 0.3f, 0.09f, 1.57f, 4.71f), Arc(u - 0.62f, v + 0.45f, 0.3f, 0.09f, -1.57f, 1.57f),
        Box(u, v - 0.42f, 0.1f, 0.25f, 0f), Box(u, v - 0.8f, 0.45f, 0.1f, 0.04f)),
    "heart" => (u, v) => Min(Circle(u, v, -0.38f, -0.3f, 0.45f), Circle(u, v, 0.38f, -0.3f, 0.45f),
        Tri(u, v, -0.8f, -0.12f, 0.8f, -0.12f, 0f, 0.85f)),
    "crown" => (u, v) => Min(Poly(u, v, [(-0.85f, 0.55f), (-0.95f, -0.55f), (-0.45f, -0.05f), (0f, -0.8f), (0.45f, -0.05f), (0.95f, -0.55f), (0.85f, 0.55f)]),
        Box(u, v - 0.75f, 0.85f, 0.12f, 0.04f)),
    "coin" => (u, v) => Cut(Circle(u, v, 0f, 0f, 0.9f), Min(Ring(u, v, 0f, 0f, 0.66f, 0.06f), Box(u, v, 0.1f, 0.4f, 0.03f))),
    "coins" => (u, v) => Min(Cut(Circle(u, v, -0.35f, 0.25f, 0.6f), Ring(u, v, -0.35f, 0.25f, 0.42f, 0.05f)),
        Cut(Circle(u, v, 0.4f, -0.3f, 0.6f), Ring(u, v, 0.4f, -0.3f, 0.42f, 0.05f))),
    "nocoin" => (u, v) => Min(Ring(u, v, 0f, 0f, 0.8f, 0.13f), Seg(u, v, -0.6f, 0.6f, 0.6f, -0.6f, 0.13f)),
    "crystal" => (u, v) => Cut(Poly(u, v, [(0f, -0.95f), (0.7f, -0.3f), (0f, 0.95f), (-0.7f, -0.3f)]),
        Min(Seg(u, v, -0.7f, -0.3f, 0.7f, -0.3f, 0.04f), Seg(u, v, 0f, -0.95f, 0f, 0.95f, 0.04f))),
    "magnet" => (u, v) => Min(Arc(u, v + 0.1f, 0.55f, 0.22f, 0f, 3.1416f), Box(u + 0.55f, v + 0.45f, 0.22f, 0.35f, 0f),
        Box(u - 0.55f, v + 0.45f, 0.22f, 0.35f, 0f)),
    "package" => (u, v) => Min(Cut(Box(u, v - 0.15f, 0.8f, 0.65f, 0.06f), Min(Box(u, v - 0.15f, 0.08f, 0.7f, 0f), Box(u, v + 0.15f, 0.85f, 0.05f, 0f))),
        Circle(u, v, -0.22f, -0.7f, 0.2f), Circle(u, v, 0.22f, -0.7f, 0.2f)),
    "wrench" => (u, v) => Min(Seg(u, v, -0.55f, 0.6f, 0.25f, -0.2f, 0.17f),
        Cut(Circle(u, v, 0.42f, -0.42f, 0.45f), Min(Circle(u, v, 0.42f, -0.42f, 0.2f), Box(u - 0.62f, v + 0.62f, 0.16f, 0.22f, 0f)))),
    "gear" => (u, v) => Cut(Min(Circle(u, v, 0f, 0f, 0.62f), Teeth(u, v)), Circle(u, v, 0f, 0f, 0.26f)),
    "max" => (u, v) => Min(Box(u, v - 0.75f, 0.8f, 0.12f, 0.05f), Seg(u, v, 0f, 0.4f, 0f, -0.5f, 0.15f),
        Seg(u, v, 0f, -0.6f, -0.5f, -0.1f, 0.15f), Seg(u, v, 0f, -0.6f, 0.5f, -0.1f, 0.15f)),
    "shirt" => (u, v) => Cut(Poly(u, v, [(-0.35f, -0.8f), (-0.95f, -0.45f), (-0.7f, 0f), (-0.5f, -0.1f), (-0.5f, 0.85f), (0.5f, 0.85f), (0.5f, -0.1f), (0.7f, 0f), (0.95f, -0.45f), (0.35f, -0.8f)]),
        Circle(u, v, 0f, -0.85f, 0.22f)),
    "swoosh" => (u, v) => Min(Arc(u, v - 0.9f, 1.05f, 0.1f, 3.5f, 5.9f), Arc(u, v - 1.35f, 1.2f, 0.07f, 3.6f, 5.8f),
        Star(u - 0.55f, v + 0.45f, 0.42f, 0.18f)),
    "calendar" => (u, v) => Min(Cut(Box(u, v - 0.1f, 0.85f, 0.75f, 0.1f), Box(u, v - 0.25f, 0.68f, 0.45f, 0.03f)),
        Seg(u, v, -0.4f, -0.95f, -0.4f, -0.6f, 0.1f), Seg(u, v, 0.4f, -0.95f, 0.4f, -0.6f, 0.1f), Box(u + 0.3f, v - 0.1f, 0.18f, 0.15f, 0.03f)),
    "postcard" => (u, v) => Cut(Box(u, v, 0.95f, 0.62f, 0.06f), Min(Box(u - 0.5f, v + 0.25f, 0.18f, 0.2f, 0.02f),
        Seg(u, v, -0.1f, 0f, 0.7f, 0f, 0.045f), Seg(u, v, -0.1f, 0.25f, 0.7f, 0.25f, 0.045f), Seg(u, v, -0.7f, -0.3f, 0.7f, -0.3f, 0.045f))),
    "chart" => (u, v) => Min(Box(u + 0.6f, v - 0.45f, 0.18f, 0.4f, 0.03f), Box(u, v - 0.15f, 0.18f, 0.7f, 0.03f),
        Box(u - 0.6f, v + 0.2f, 0.18f, 1.05f, 0.03f)),
    "podium" => (u, v) => Min(Box(u, v - 0.35f, 0.3f, 0.55f, 0.03f), Box(u + 0.62f, v - 0.55f, 0.3f, 0.35f, 0.03f),
        Box(u - 0.62f, v - 0.65f, 0.3f, 0.25f, 0.03f), Star(u, v + 0.55f, 0.32f, 0.14f)),
    "swords" => (u, v) => Min(Seg(u, v, -0.7f, -0.8f, 0.55f, 0.55f, 0.1f), Seg(u, v, 0.7f, -0.8f, -0.55f, 0.55f, 0.1f),
        Seg(u, v, 0.3f, 0.65f, 0.65f, 0.3f, 0.09f), Seg(u, v, -0.3f, 0.65f, -0.65f, 0.3f, 0.09f),
        Circle(u, v, 0.75f, 0.75f, 0.13f), Circle(u, v, -0.75f, 0.75f, 0.13f)),
    "planet" => (u, v) => Min(Circle(u, v, 0f, 0f, 0.5f), Ellipse(u, v, 0.98f, 0.3f, -0.4f, 0.085f)),
    "skip" => (u, v) => Min(House(u + 0.66f, v - 0.62f), House(u, v - 0.62f), House(u - 0.66f, v - 0.62f),
        ArrowArc(u, v - 0.35f, 0.72f, 0.08f, 3.3f, 5.95f), Circle(u, v, -0.68f, 0.1f, 0.14f)),
    "shield" => (u, v) => Cut(Poly(u, v, [(0f, -0.95f), (0.8f, -0.65f), (0.72f, 0.15f), (0f, 0.95f), (-0.72f, 0.15f), (-0.8f, -0.65f)]),
        Min(Seg(u, v, -0.35f, 0f, -0.08f, 0.3f, 0.09f), Seg(u, v, -0.08f, 0.3f, 0.4f, -0.3f, 0.09f))),
    "peak" => (u, v) => Cut(Min(Tri(u, v, -0.95f, 0.75f, 0.35f, 0.75f, -0.3f, -0.75f), Tri(u, v, -0.1f, 0.75f, 0.98f, 0.75f, 0.45f, -0.3f)),
        Tri(u, v, -0.55f, -0.2f, -0.05f, -0.2f, -0.3f, -0.55f)),
    _ => throw new ArgumentException("no motif " + motif),
};

// ---- scenes ---------------------------------------------------------------------------------------

static byte[] Scene(Vec accent, string motif, int seed)
{
    var px = new byte[SceneWidth * SceneHeight * 4];
    var top = new Vec(0.03f, 0.05f, 0.12f);
    var horizon = Mix(new Vec(0.1f, 0.12f, 0.26f), accent, 0.5f);
    var far = Mix(new Vec(0.08f, 0.1f, 0.2f), accent, 0.18f);
    var near = new Vec(0.04f, 0.05f, 0.1f);
    var windowLight = Mix(new Vec(1f, 0.86f, 0.55f), accent, 0.3f);
    // The same motif drawings serve badges and scenes; here they are scaled to pixels instead of
    // badge units.
    var picture = Picture(motif);
    // Centre and scale of the motif in pixels: about (533, 108) with size 78, so a motif spanning
    // -1..1 comes out some 156 pixels wide.
    float mx = SceneWidth * 0.74f, my = SceneHeight * 0.36f, size = SceneHeight * 0.26f;
    for (int y = 0; y < SceneHeight; y++)
    for (int x = 0; x < SceneWidth; x++)
    {
        float t = y / (float)SceneHeight;
        // The exponent keeps the upper sky dark for longer: halfway down, the mix is 0.5^1.6 =
        // 0.33 rather than 0.5.
        var c = Mix(top, horizon, MathF.Pow(t, 1.6f));
        // stars
        uint h = Hash((uint)(x * 7919 + y * 104729 + seed * 31));
        // The low ten bits choose the star, 3 pixels in 1024 or roughly 380 per scene, and the
        // next seven bits set its strength between 0.5 and nearly 1. Using separate bits keeps
        // brightness independent of the choice.
        if (t < 0.6f && (h & 1023) < 3)
            c = Mix(c, new Vec(1, 1, 1), 0.5f + (h >> 10 & 127) / 255f);
        // the motif with a glow
        float u = (x - mx) / size, v = (y - my) / size;
        // Multiplying by size turns the distance into pixels, which the glow radius and the
        // one-pixel edge below rely on.
        float d = picture(u, v) * size;
        // The glow is strongest at the motif's edge, 22 %, and falls in a straight line to zero
        // about 70 pixels out. It goes under the motif itself, which is painted next.
        c = Mix(c, accent, Math.Clamp(1f - d / (size * 0.9f), 0f, 1f) * 0.22f);
        c = Mix(c, Mix(accent, new Vec(1, 1, 1), 0.35f), Cover(-d, 1f));
        // two rows of roofs
        c = Roofs(c, x, y, 0.62f, 34, far, windowLight, seed * 13 + 1, 0.35f);
        // The near row comes second so that it covers the far one, and both come after the motif
        // so that roofs stand in front of it. The seed offsets 1 and 7 keep the two rows from
        // sharing a skyline.
        c = Roofs(c, x, y, 0.76f, 52, near, windowLight, seed * 13 + 7, 0.8f);
        Put(px, SceneWidth, x, y, c, 1f);
    }
    return px;
}

// Decides the colour of a single pixel: the background c above the roofline, otherwise wall or lit
// window. No building is stored; its shape is worked out again from the column hash, so pixels of
// one column agree.
static Vec Roofs(Vec c, int x, int y, float baseline, int spacing, Vec ink, Vec light, int seed, float lights)
{
    int column = x / spacing;
    // The product is computed as a long and cut back to 32 bits by the cast, which is harmless for
    // a hash.
    uint h = Hash((uint)(column * 2654435761u) ^ (uint)seed);
    // Despite its name this is the y of the wall's top, measured from the top of the picture, so a
    // smaller value is a taller building. For baseline 0.62 it lies between 132 and 186.
    float height = SceneHeight * (baseline - 0.18f * ((h & 255) / 255f));
    // Two hash bits that height does not use, both zero for about one building in four.
    bool peaked = (h >> 8 & 3) == 0;
    float left = column * spacing, middle = left + spacing / 2f;
    // A gable rising 0.45 * spacing at the middle and falling 0.9 per pixel, which reaches zero
    // right at the column's sides: for spacing 34, 15.3 - 17 * 0.9 = 0.
    float peak = peaked ? spacing * 0.45f - MathF.Abs(x + 0.5f - middle) * 0.9f : 0f;
    if (y + 0.5f < height - MathF.Max(0f, peak))
        return c;
    c = ink;
    // windows: small lit squares on a grid, some dark
    int wx = (x - (int)left) % 12, wy = (y - (int)height) % 16;
    uint w = Hash((uint)(x / 12 * 73856093) ^ (uint)(y / 16 * 19349663) ^ (uint)seed);
    // A window is 5 by 6 pixels in a 12 by 16 cell. The first test keeps windows out of the gable
    // and the top of the wall, where wy may be negative. The last one sets how many are lit: for
    // lights 0.35 the limit is 1.05, so 2 of 8 hash values pass, and for 0.8 it is 2.4, so 3 of 8
    // do.
    if (y > height + 8 && wx is >= 4 and < 9 && wy is >= 5 and < 11 && (w & 7) < 3 * lights)
        c = Mix(ink, light, 0.55f + (w >> 3 & 63) / 200f);
    return c;
}

// ---- distance fields ------------------------------------------------------------------------------

static float Min(params float[] d) { float m = float.MaxValue; foreach (var x in d) m = MathF.Min(m, x); return m; }
// Subtracts a shape: a point stays inside only when it is inside d and outside hole.
static float Cut(float d, float hole) => MathF.Max(d, -hole);
// Sets the sign rule for these fields: negative inside, zero on the edge, positive outside. Min as
// union and Cut as subtraction depend on it.
static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;
// half is half the stroke's width, so the ring covers r - half to r + half.
static float Ring(float u, float v, float cx, float cy, float r, float half) => MathF.Abs(Circle(u, v, cx, cy, r)) - half;

// Centred on the origin, so callers shift u and v instead. hw and hh are half sizes that already
// include the rounding, and round should not exceed either of them.
static float Box(float u, float v, float hw, float hh, float round)
{
    // The box is shrunk by round here and grown again at the end, which rounds the corners. For hw
    // 1, hh 0.5, round 0.1 at (1.2, 0): qx = 0.3, qy = -0.4, and the result is 0.3 - 0.1 = 0.2,
    // the gap to the right side.
    float qx = MathF.Abs(u) - hw + round, qy = MathF.Abs(v) - hh + round;
    float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
    return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - round;
}

static float Seg(float u, float v, float x0, float y0, float x1, float y1, float r)
{
    float dx = x1 - x0, dy = y1 - y0;
    // t is the nearest place along the segment; clamping it to 0..1 gives the stroke round ends.
    // The two end points have to differ, since equal ones divide zero by zero, and that holds for
    // neighbouring polygon corners as well.
    float t = Math.Clamp(((u - x0) * dx + (v - y0) * dy) / (dx * dx + dy * dy), 0f, 1f);
    float ex = u - x0 - dx * t, ey = v - y0 - dy * t;
    return MathF.Sqrt(ex * ex + ey * ey) - r;
}

// The corners may go in either direction, as the even-odd test does not depend on winding.
static float Tri(float u, float v, float x0, float y0, float x1, float y1, float x2, float y2) =>
    Poly(u, v, [(x0, y0), (x1, y1), (x2, y2)]);

// signed distance to a simple polygon (even-odd inside test)
static float Poly(float u, float v, (float X, float Y)[] p)
{
    float d = float.MaxValue;
    bool inside = false;
    // j trails i by one and starts at the last point, so the closing edge is included without
    // repeating the first corner.
    for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
    {
        d = MathF.Min(d, Seg(u, v, p[j].X, p[j].Y, p[i].X, p[i].Y, 0f));
        // Counts the edges that a ray to the right of the point crosses. Comparing both ends with
        // the same strict test counts a shared corner once and skips level edges, so the division
        // cannot be by zero.
        if ((p[i].Y > v) != (p[j].Y > v) && u < (p[j].X - p[i].X) * (v - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
            inside = !inside;
    }
    return inside ? -d : d;
}

static float Star(float u, float v, float outer, float inner)
{
    var points = new (float, float)[10];
    for (int i = 0; i < 10; i++)
    {
        // Starts straight up, because y points down, and steps by 36 degrees, with even points on
        // the outer radius and odd ones on the inner.
        float a = -MathF.PI / 2f + i * MathF.PI / 5f, r = i % 2 == 0 ? outer : inner;
        // The shift of 0.05 balances the star, whose top tip reaches further than its lower ones:
        // for radius 0.95 it spans about -0.90 to 0.82.
        points[i] = (r * MathF.Cos(a), r * MathF.Sin(a) + 0.05f);
    }
    return Poly(u, v, points);
}

// an arc of a circle from angle a0 to a1 (radians, y down), stroked
static float Arc(float u, float v, float r, float half, float a0, float a1)
{
    float a = MathF.Atan2(v, u);
    if (a < 0f) a += 2f * MathF.PI;
    float lo = a0, hi = a1;
    // Atan2 was folded to 0..2π above, so a range starting below zero is moved up by full turns to
    // match: -1.57..1.57 becomes 4.71..7.85.
    while (lo < 0f) { lo += 2f * MathF.PI; hi += 2f * MathF.PI; }
    // The second test adds a turn for ranges that run past 2π. With 2.3..6.45 an angle of 0.1
    // fails the first test but passes as 6.38.
    bool within = (a >= lo && a <= hi) || (a + 2f * MathF.PI >= lo && a + 2f * MathF.PI <= hi);
    if (within)
        return MathF.Abs(MathF.Sqrt(u * u + v * v) - r) - half;
    // Beyond the arc's span the nearest part is one of its ends, so circles of the stroke's half
    // width close it with round caps.
    float e0 = Circle(u, v, r * MathF.Cos(a0), r * MathF.Sin(a0), half);
    float e1 = Circle(u, v, r * MathF.Cos(a1), r * MathF.Sin(a1), half);
    return MathF.Min(e0, e1);
}

static float Ellipse(float u, float v, float rx, float ry, float tilt, float half)
{
    float c = MathF.Cos(tilt), s = MathF.Sin(tilt);
    // Turns the point into the ellipse's own axes, so the formula below needs no tilt.
    float x = u * c - v * s, y = u * s + v * c;
    float k = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
    // k is 1 on the ellipse. Scaling by the smaller radius is an approximation, exact across the
    // short axis but too small along the long one, so the band grows thicker toward its far ends.
    float d = (k - 1f) * MathF.Min(rx, ry);
    // only the front half of the ring passes over the planet
    return MathF.Abs(d) - half + (y < 0f && x * x / (rx * rx) + y * y / (ry * ry) < 1.6f && MathF.Sqrt(u * u + v * v) < 0.55f ? 1f : 0f);
}

// an arc with an arrowhead at its end, pointing the way the angle grows
static float ArrowArc(float u, float v, float r, float half, float a0, float a1)
{
    float ex = r * MathF.Cos(a1), ey = r * MathF.Sin(a1);
    // (tx, ty) is the direction in which the angle grows and (nx, ny) points away from the centre;
    // the head is laid out along these two.
    float tx = -MathF.Sin(a1), ty = MathF.Cos(a1), nx = MathF.Cos(a1), ny = MathF.Sin(a1);
    // For half 0.12 this is 0.31: the tip reaches 0.37 past the arc's end, the base sits 0.09
    // behind it, and the head is 0.62 wide.
    float head = half * 2.6f;
    return MathF.Min(Arc(u, v, r, half, a0, a1), Tri(u, v, ex + tx * head * 1.2f, ey + ty * head * 1.2f,
        ex + nx * head - tx * head * 0.3f, ey + ny * head - ty * head * 0.3f, ex - nx * head - tx * head * 0.3f, ey - ny * head - ty * head * 0.3f));
}

static float House(float u, float v) => Min(Tri(u, v, -0.3f, -0.05f, 0.3f, -0.05f, 0f, -0.32f), Box(u, v - 0.12f, 0.22f, 0.18f, 0.02f));

static float Chevron(float u, float v) => Min(Seg(u, v, -0.6f, 0.2f, 0f, -0.35f, 0.15f), Seg(u, v, 0.6f, 0.2f, 0f, -0.35f, 0.15f));

static float Teeth(float u, float v)
{
    float a = MathF.Atan2(v, u);
    float step = MathF.PI / 4f;
    // Folds the plane onto one tooth: the angle is rounded to the nearest 45 degrees and the point
    // turned back by it, so a single box on the x axis stands for eight teeth.
    float nearest = MathF.Round(a / step) * step;
    float c = MathF.Cos(-nearest), s = MathF.Sin(-nearest);
    float x = u * c - v * s, y = u * s + v * c;
    // The tooth runs from 0.5 to 0.94, so it overlaps the gear's body of radius 0.62 and leaves no
    // gap.
    return Box(x - 0.72f, y, 0.22f, 0.16f, 0.04f);
}

// Here positive means inside, the reverse of the distance fields, which is why callers pass -d or
// radius - r. The edge itself gives 0.5, and half a pixel to either side gives 1 or 0.
static float Cover(float signed, float pixel) => Math.Clamp(0.5f + signed / pixel, 0f, 1f);

// ---- pixels -----------------------------------------------------------------------------------------

static Vec Rgb(int hex) => new(((hex >> 16) & 255) / 255f, ((hex >> 8) & 255) / 255f, (hex & 255) / 255f);
// t is not clamped, so a factor outside 0..1 overshoots the two colours; callers keep it in range.
static Vec Mix(Vec a, Vec b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);

static void Put(byte[] px, int width, int x, int y, Vec c, float alpha)
{
    int i = (y * width + x) * 4;
    // Clamping before the cast keeps an overshooting channel from wrapping around to a wrong byte.
    // Colour is stored without being multiplied by alpha.
    px[i] = (byte)MathF.Round(Math.Clamp(c.R, 0f, 1f) * 255f);
    px[i + 1] = (byte)MathF.Round(Math.Clamp(c.G, 0f, 1f) * 255f);
    px[i + 2] = (byte)MathF.Round(Math.Clamp(c.B, 0f, 1f) * 255f);
    px[i + 3] = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
}

// Mixes the bits so that neighbouring inputs give unrelated values, with multiplications that wrap
// at 32 bits. It holds no state, so equal input gives equal output, and zero maps to zero.
static uint Hash(uint x)
{
    x ^= x >> 16; x *= 0x7FEB352Du; x ^= x >> 15; x *= 0x846CA68Bu; x ^= x >> 16;
    return x;
}

readonly record struct Vec(float R, float G, float B);

// Numbers in rounded strokes: digits, "K" and "×", each glyph a set of segments in a 0.6 by 1 cell.
static class Text
{
    /// <summary>
    /// Both are in units of the text height. Stroke is used as a radius, so lines are 0.26 thick
    /// and reach slightly outside the cell.
    /// </summary>
    const float Advance = 0.78f, Stroke = 0.13f;

    /// <summary>
    /// Takes off the gap after the last glyph: three characters at height 0.3 give (2.34 - 0.18) *
    /// 0.3 = 0.648. An empty text would come out negative, and Motif returns before asking for one.
    /// </summary>
    public static float Width(string text, float height) => (text.Length * Advance - (Advance - 0.6f)) * height;

    public static float Distance(string text, float u, float v, float height)
    {
        // Stays at this huge value when no glyph has strokes, which Cover turns into no ink at
        // all.
        float best = float.MaxValue;
        for (int i = 0; i < text.Length; i++)
        {
            // Brings the point into the cell of glyph i, at height 1; the result is multiplied by
            // height again on return.
            float x = u / height - i * Advance, y = v / height;
            foreach (var (x0, y0, x1, y1) in Strokes(text[i]))
                best = MathF.Min(best, Seg(x, y, x0, y0, x1, y1, Stroke));
        }
        return best * height;
    }

    /// <summary>
    /// Text needs its own copy because a type cannot call the local functions of the top-level
    /// program. This one also accepts a segment of zero length and treats it as a dot.
    /// </summary>
    static float Seg(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        float dx = x1 - x0, dy = y1 - y0;
        float len = dx * dx + dy * dy;
        float t = len == 0f ? 0f : Math.Clamp(((u - x0) * dx + (v - y0) * dy) / len, 0f, 1f);
        float ex = u - x0 - dx * t, ey = v - y0 - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    // a seven-segment skeleton with a few diagonals; y down, cell 0..0.6 by 0..1
    static (float, float, float, float)[] Strokes(char c)
    {
        // Left, right, top, middle and bottom lines of the skeleton, set 0.08 in from the cell's
        // sides.
        const float L = 0.08f, R = 0.52f, T = 0.08f, M = 0.5f, B = 0.92f;
        (float, float, float, float) top = (L, T, R, T), mid = (L, M, R, M), bottom = (L, B, R, B);
        (float, float, float, float) ul = (L, T, L, M), ur = (R, T, R, M), ll = (L, M, L, B), lr = (R, M, R, B);
        // A character without a case gives no strokes but still takes up its advance, so it shows
        // as a gap instead of failing.
        return c switch
        {
            '0' => [top, bottom, ul, ur, ll, lr],
            '1' => [(R, T, R, B), (0.3f, 0.22f, R, T)],
            '2' => [top, ur, mid, ll, bottom],
            '3' => [top, ur, mid, lr, bottom],
            '4' => [ul, mid, ur, lr],
            '5' => [top, ul, mid, lr, bottom],
            '6' => [top, ul, ll, bottom, lr, mid],
            '7' => [top, (R, T, 0.25f, B)],
            '8' => [top, mid, bottom, ul, ur, ll, lr],
            '9' => [top, ul, ur, mid, lr, bottom],
            'K' => [(L, T, L, B), (R, T, L, M), (0.25f, 0.38f, R, B)],
            '×' => [(L, 0.3f, R, 0.85f), (R, 0.3f, L, 0.85f)],
            _ => [],
        };
    }
}
