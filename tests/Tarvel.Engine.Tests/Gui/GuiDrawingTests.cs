/*
 * Runs small GUI callbacks for whole frames and checks what they see and draw: pointer positions,
 * clipping, text measuring and wrapping, and the blending of textures. Most tests repeat for the
 * forms listed in GuiForms.All; Create makes the GUI for a form and Frame runs the callback, once
 * per event, with any input passed in. Results are read from gui.DrawCalls, which describes the
 * latest frame, and from a screenshot where the form yields one. The callback runs several times
 * in a frame, so it must set its transform and clip afresh on each run.
 */
using System.Numerics;
using Raylib_cs;
using Tarvel.Engine.Gui;
using static Tarvel.Engine.Tests.Gui.GuiForms;

namespace Tarvel.Engine.Tests.Gui;

[Collection("Window")]
public sealed class GuiDrawingTests(GuiWindow window) : IClassFixture<GuiWindow>
{
    static GuiFont Regular => GuiFont.Load("Fonts/Inter-Regular")!;

    public static TheoryData<string, float, float, float, float, float, float, float> Pointers()
    {
        // The local x values undo the transform by hand. In the second row (300 - 100) / 2 = 100.
        // In the third, the offset leaves (0, 270), dividing by 2.7 gives (0, 100), and turning
        // back by 90 degrees makes that (100, 0).
        var d = new TheoryData<string, float, float, float, float, float, float, float>();
        foreach (var f in All)
        {
            // form, offset x, y, scale, rotation, screen x, y → local x (y follows from the row)
            d.Add(f, 0, 0, 1, 0, 50, 60, 50);
            d.Add(f, 100, 20, 2, 0, 300, 220, 100);
            d.Add(f, 100, 20, 2.7f, 90, 100, 290, 100);
        }
        return d;
    }

    [Theory, MemberData(nameof(Pointers))]
    public void PointerIsReportedInTheCurrentSpace(string form, float ox, float oy, float scale, float degrees, float sx, float sy, float localX)
    {
        var gui = Create(form, window);
        Vector2 seenDown = default, seenRepaint = default, seenInGroup = default;
        Frame(gui, g =>
        {
            // The transform is set before the event's position is read, since MousePosition is
            // given in whatever space is current. Inside the clip below, the same pointer is
            // measured from the group's corner, 10 and 5 less.
            g.Transform = Affine2D.Translation(ox, oy) * Affine2D.Scaling(scale) * Affine2D.Rotation(degrees);
            if (g.Current.Type == GuiEventType.MouseDown) seenDown = g.Current.MousePosition;
            if (g.Current.Type == GuiEventType.Repaint) seenRepaint = g.Current.MousePosition;
            g.BeginClip(new Rect(10, 5, 500, 500));
            if (g.Current.Type == GuiEventType.MouseDown) seenInGroup = g.Current.MousePosition;
            g.EndClip();
        }, new[] { Down(sx, sy), Up(sx, sy) });
        // back through the transform lands on the screen point
        var t = Affine2D.Translation(ox, oy) * Affine2D.Scaling(scale) * Affine2D.Rotation(degrees);
        // The rows give only a local x. Sending the reported point forward through the same
        // transform and comparing it with the screen point checks y as well.
        t.Apply(seenDown.X, seenDown.Y, out float bx, out float by);
        Assert.Equal(sx, bx, 3);
        Assert.Equal(sy, by, 3);
        Assert.Equal(localX, seenDown.X, 3);
        Assert.Equal(seenDown, seenRepaint);
        Assert.Equal(seenDown.X - 10, seenInGroup.X, 3);
        Assert.Equal(seenDown.Y - 5, seenInGroup.Y, 3);
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void ClippingGroupHidesWhatLiesOutside(string form)
    {
        var gui = Create(form, window);
        var shot = Frame(gui, g =>
        {
            g.BeginClip(new Rect(100, 100, 200, 100));
            g.DrawTexture(new Rect(-50, -50, 100, 100), g.White);             // straddles the top-left corner
            g.DrawTexture(new Rect(300, 0, 50, 50), g.White);                 // wholly outside
            g.Label(new Rect(150, 20, 300, 30), "cut off on the right", new TextStyle { FontSize = 16 });
            g.EndClip();
        }, capture: true);
        var calls = gui.DrawCalls;
        // Three things are drawn and two recorded: the one wholly outside is dropped. The first
        // square lies at (50, 50) to (150, 150) on screen and keeps its quarter from (100, 100).
        // The label starts at 250 and is cut at the group's right edge, 300, which leaves 50 of
        // its 300 units.
        Assert.Equal(2, calls.Count);
        Assert.Equal(new Rect(100, 100, 50, 50), calls[0].Rect);
        Assert.Equal(new Rect(250, 120, 50, 30), calls[1].Rect);
        // Only some forms give a picture. For the others the recorded rectangles above are the
        // whole check.
        if (shot is Image img)
        {
            Assert.Equal(255, Raylib.GetImageColor(img, 120, 120).R);
            Assert.Equal(0, Raylib.GetImageColor(img, 90, 120).R);      // left of the group
            Assert.Equal(0, Raylib.GetImageColor(img, 120, 95).R);      // above it
            for (int y = 110; y < 160; y++)
            for (int x = 300; x < 420; x++)
                Assert.Equal(0, Raylib.GetImageColor(img, x, y).R);     // no text beyond the right edge
            Raylib.UnloadImage(img);
        }
    }

    public static TheoryData<string, string, float, int> Fits()
    {
        // The number is added to the measured width, and the last value is the expected count of
        // lines. Zero is the tight case: a width that LineWidth itself reported must not wrap, or
        // text sized to its label would break.
        var d = new TheoryData<string, string, float, int>();
        foreach (var f in All)
        {
            d.Add(f, "Zażółć gęślą jaźń", 0f, 1);            // exactly the measured width: one line
            d.Add(f, "Съешь же ещё этих булок", 0f, 1);
            d.Add(f, "Zażółć gęślą jaźń", -1f, 2);            // a unit narrower: the last word wraps
            d.Add(f, "pierwsza\ndruga\n\nczwarta", 0f, 4);    // line breaks are kept, an empty line too
        }
        return d;
    }

    [Theory, MemberData(nameof(Fits))]
    public void TextMeasuredToFitIsDrawnWithinIt(string form, string text, float widthChange, int lines)
    {
        var gui = Create(form, window);
        var style = new TextStyle { Font = Regular, FontSize = 20, WordWrap = true, NormalText = GuiColor.White };
        float width = gui.LineWidth(style, text) + widthChange;
        float height = gui.WrappedHeight(style, text, width);
        // The height must be a whole number of line heights, so the count of lines can be checked
        // without looking at pixels.
        Assert.Equal(lines * gui.LineHeight(style), height, 3);
        var rect = new Rect(40, 40, width, height);
        var shot = Frame(gui, g => g.Label(rect, text, style), capture: true);
        if (shot is Image img)
        {
            int inside = 0;
            for (int y = 0; y < 300; y++)
            for (int x = 0; x < 700; x++)
            {
                // Values under 40 are background or faint glyph edges and are skipped. Anything
                // brighter must lie within two pixels of the rectangle.
                if (Raylib.GetImageColor(img, x, y).R < 40) continue;
                // a glyph may overhang its advance by a pixel; nothing else lies outside
                Assert.InRange(x, 38, rect.XMax + 2);
                Assert.InRange(y, 38, rect.YMax + 2);
                inside++;
            }
            // Without a minimum of lit pixels, an empty picture would pass the loop above.
            Assert.True(inside > 50);
            Raylib.UnloadImage(img);
        }
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void ALabelOfCharactersInABufferDrawsExactlyAsItsString(string form)
    {
        var gui = Create(form, window);
        var style = new TextStyle { Font = Regular, FontSize = 20, WordWrap = true, NormalText = GuiColor.White, Alignment = Anchor.MiddleCenter };
        const string text = "Monety 12 345 · żółw\ndruga linia";
        // The buffer is longer than the text, so the label has to respect the length of the span
        // and not run on into the unused characters.
        var buffer = new char[64];
        text.CopyTo(buffer);
        var rect = new Rect(40, 40, 300, 80);
        var drawn = Frame(gui, g => g.Label(rect, text, style), capture: true);
        var asString = gui.DrawCalls.Single();
        var fromBuffer = Frame(gui, g => g.Label(rect, buffer.AsSpan(0, text.Length), style), capture: true);
        // The text is put in from the first record so that this line compares all the other
        // fields; the next line compares the text by itself.
        Assert.Equal(asString, gui.DrawCalls.Single() with { Text = asString.Text });
        Assert.Equal(text, gui.DrawCalls.Single().Text);
        Assert.Equal(gui.LineWidth(style, text), gui.LineWidth(style, buffer.AsSpan(0, text.Length)));
        Assert.Equal(gui.WrappedHeight(style, text, 100f), gui.WrappedHeight(style, buffer.AsSpan(0, text.Length), 100f));
        if (drawn is Image a && fromBuffer is Image b)
        {
            int lit = 0;
            for (int y = 0; y < 200; y++)
            for (int x = 0; x < 400; x++)
            {
                Assert.Equal(Raylib.GetImageColor(a, x, y).R, Raylib.GetImageColor(b, x, y).R);
                if (Raylib.GetImageColor(a, x, y).R > 40) lit++;
            }
            Assert.True(lit > 50);
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
        // a GUI that records nothing draws a buffer's label without making a string of it
        gui.Recording = false;
        bool label = true;
        // One delegate serves both measurements and reads the captured flag when it runs, so
        // turning the label off changes nothing else in the frame that could allocate.
        Action<GuiContext> onGui = g => { if (label) g.Label(rect, buffer.AsSpan(0, text.Length), style); };
        long Cost()
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the exact comparison below.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(gui, onGui);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // This first run is thrown away: one-time allocations, such as filling caches, would
        // otherwise be charged to the label.
        Cost();
        long withLabel = Cost();
        label = false;
        Assert.Equal(Cost(), withLabel);
    }

    [Fact]
    public void WrapBreaksAtSpacesAndInsideWordsTooLongForALine()
    {
        var f = Regular;
        // Widths are measured with the same font and size as the wrapping, so the cases hold
        // whatever the font's actual metrics are.
        float Width(string s) => TextLayout.LineWidth(f, 16, s);
        var cases = new (string Text, float Width, string[] Lines)[]
        {
            ("aaa bbb ccc", Width("aaa bbb"), new[] { "aaa bbb", "ccc" }),
            ("aaa   bbb", Width("bbb"), new[] { "aaa", "bbb" }),
            ("abcdefgh", Width("abcd"), new[] { "abcd", "efgh" }),
            ("a\u00A0b c", Width("a\u00A0b"), new[] { "a\u00A0b", "c" }),     // the no-break space holds
            ("x\ny", 1000f, new[] { "x", "y" }),
        };
        foreach (var c in cases)
        {
            var got = new List<string>();
            int start = 0;
            // The line is the text from start to end, and next is where the following one begins.
            // The two differ when a break swallows characters: for "aaa   bbb" the first line ends
            // at 3 and the next begins at 6. Inside a word that is too long nothing is swallowed,
            // so "abcdefgh" goes on at 4.
            while (TextLayout.NextLine(f, 16, c.Text, start, true, c.Width, out int end, out int next, out float w))
            {
                got.Add(c.Text[start..end]);
                Assert.True(w <= c.Width + 1e-3f, c.Text);
                start = next;
            }
            Assert.Equal(c.Lines, got);
        }
    }

    [Theory, MemberData(nameof(All), MemberType = typeof(GuiForms))]
    public void DrawingHappensOnRepaintOnly(string form)
    {
        var gui = Create(form, window);
        var kinds = new List<GuiEventType>();
        Frame(gui, g =>
        {
            kinds.Add(g.Current.Type);
            g.DrawTexture(new Rect(0, 0, 10, 10), g.White);
            g.Label(new Rect(0, 0, 100, 20), "x", new TextStyle());
        }, new[] { Down(1, 1), Up(1, 1) });
        // Two input events lead to four runs of the callback, which together ask for eight draws.
        // Only two may be recorded, so a callback can draw without looking at the event type.
        Assert.Equal(4, kinds.Count);
        Assert.Equal(2, gui.DrawCalls.Count); // only the repaint's two
        Assert.Equal(GuiDrawKind.Label, gui.DrawCalls[1].Kind);
    }

    [DisplayFact]
    public void PixelRowsTexCoordsCornersAndBlendingComeOutRight()
    {
        // This test needs real pixels, so it uses the window form alone and takes the screenshot's
        // value without a null check.
        var gui = Create("window", window);
        // row 0 is the bottom row: red at the bottom, blue at the top
        var tex = gui.CreateTexture(1, 2, new Color32[] { new(255, 0, 0), new(0, 0, 255) }, Tarvel.Engine.Graphics.TextureFilter.Point);
        var half = gui.CreateTexture(1, 1, new Color32[] { new(0, 255, 0, 128) });
        var shot = Frame(gui, g =>
        {
            g.DrawTexture(new Rect(10, 10, 40, 40), tex);
            // Texture coordinates count from the bottom, so the half starting at 0.5 is the blue
            // row and fills the whole square.
            g.DrawTextureWithTexCoords(new Rect(60, 10, 40, 40), tex, new Rect(0, 0.5f, 1, 0.5f)); // the top half only
            g.DrawTexture(new Rect(110, 10, 80, 80), g.White, radius: 20);
            g.DrawTexture(new Rect(200, 10, 40, 40), half, alphaBlend: false);
            // A scale of -1 across maps local x from -40 to 0 onto screen 340 to 300. It also
            // reverses the winding of the quad, which would vanish if back faces were culled.
            g.Transform = Affine2D.TranslateRotateScale(300, 10, 0, -1, 1);                       // mirrored
            g.DrawTexture(new Rect(-40, 0, 40, 40), tex);
        }, capture: true)!.Value;
        // Saved before the checks, so the picture is there to look at when one of them fails.
        Raylib.ExportImage(shot, ArtifactPath("gui-pixels.png"));
        try
        {
            Color At(int x, int y) => Raylib.GetImageColor(shot, x, y);
            Assert.Equal(255, At(30, 15).B);
            Assert.Equal(255, At(30, 45).R);
            Assert.Equal(255, At(80, 45).B);
            Assert.Equal(255, At(150, 50).R);       // inside the rounded one
            // The corner arc has its centre at (130, 30) and radius 20. Pixel (111, 11) is about
            // 26 away and so is cut, while (150, 11) lies on the straight part between the two
            // arcs.
            Assert.Equal(0, At(111, 11).R);         // its corner is cut
            Assert.Equal(255, At(150, 11).R);       // its straight edge is not
            // The source has alpha 128; blended over black its green would come out near 128, so a
            // full 255 shows that it was written as it is.
            Assert.Equal(255, At(220, 30).G);       // opaque: not blended with the black beneath
            Assert.Equal(255, At(320, 15).B);       // mirrored quads still draw
        }
        finally { Raylib.UnloadImage(shot); }
    }
}
