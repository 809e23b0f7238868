/*
 * Checks canvas layout, pointer hits, buttons, sliders and images on a reference screen of 1280 by
 * 720. Small scenes are built by Menu, SliderHost or inside the test, then clicked through the
 * host, so layout, hit test, listener and selection are exercised together. UiRect.Compute gives
 * the layout in canvas units, and ComputeWindow gives it in the window with the canvas scale
 * applied. The slider and image range tests need no scene and work on bare components.
 */
using System.Numerics;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Tests.Core;

public sealed class WidgetTests
{
    private readonly List<string> log = new();

    // A canvas; a right-half panel; in it a 200x80 button centred at the panel's middle, and a corner button
    // 160x60 placed 100 px left and 50 px up from the bottom-right corner of the screen.
    private static Hosting.HeadlessHost Menu(out Button middle, out Button corner)
    {
        // Lambdas cannot capture out parameters, so the buttons pass through locals that the scene
        // builder fills before Hosts.One returns.
        Button m = null!, c = null!;
        var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = canvas.CreateChild("panel");
            var pr = panel.AddComponent<UiRect>();
            // Anchors from (0.5, 0) to (1, 1) stretch the panel over the right half: x 640 to 1280
            // at full height.
            pr.AnchorMin = new Vector2(0.5f, 0f);
            pr.AnchorMax = Vector2.One;
            var mo = panel.CreateChild("middle");
            mo.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            m = mo.AddComponent<Button>();
            var co = canvas.CreateChild("corner");
            co.AddComponent<UiRect>().Place(Vector2.One, new Vector2(-100, -50), new Vector2(160, 60));
            c = co.AddComponent<Button>();
        });
        middle = m;
        corner = c;
        return host;
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(0.75f)]
    public void CanvasScale_GrowsWidgets_AboutTheirAnchors_SoCornersStayCorners(float scale)
    {
        using var host = Menu(out var middle, out var corner);
        host.Scene.Find("canvas")!.GetComponent<Canvas>()!.ScaleFactor = scale;

        // The corner button keeps its gap to the screen's corner in proportion, and its size grows with the scale.
        var c = UiRect.ComputeWindow(corner.SceneObject);
        // The centre lies 100 from the edge and half the width is 80, and both grow with the
        // scale. At 1.5 the left edge is 1280 - 270 = 1010, at 0.75 it is 1145.
        Assert.Equal(1280f - (100f + 80f) * scale, c.X, 3);
        Assert.Equal(720f - (50f + 30f) * scale, c.Y, 3);
        Assert.Equal((160f * scale, 60f * scale), (c.Width, c.Height));
        // The middle of the right half stays the middle of the right half.
        Assert.Equal(new Vector2(960, 360), UiRect.ComputeWindow(middle.SceneObject).Centre);
        // The button has no canvas of its own, so Canvas.Of finds the one above it in the
        // hierarchy.
        Assert.Equal(scale, Canvas.Of(middle.SceneObject)!.Scale);

        // The pointer finds the button where it is drawn now.
        Assert.Same(corner, WidgetInput.HitTest(host.Scene, c.Centre, out _));
    }

    [Fact]
    public void UiRect_AnchorsAndOffsets_LayOutAgainstTheReferenceScreen()
    {
        using var host = Menu(out var middle, out var corner);

        Assert.Equal(new Rect(640, 0, 640, 720), UiRect.Compute(host.Scene.Find("panel")!));
        // The panel's middle is at x 640 + 320 = 960 and y 360; taking off half of 200 by 80 gives
        // 860 and 320.
        Assert.Equal(new Rect(860, 320, 200, 80), UiRect.Compute(middle.SceneObject));
        // From the screen corner: 1280 - 100 - 80 = 1100 and 720 - 50 - 30 = 640.
        Assert.Equal(new Rect(1100, 640, 160, 60), UiRect.Compute(corner.SceneObject));
    }

    [Fact]
    public void Press_RunsListenersInOrder_AndSelectsTheButton()
    {
        using var host = Menu(out var middle, out _);
        middle.AddListener(() => log.Add("first"));
        middle.AddListener(() => log.Add("second"));
        middle.AddListener(() => log.Add("third"));

        Assert.True(host.Press(middle.SceneObject));

        Assert.Equal(["first", "second", "third"], log);
        // A press also makes the button's object the selected one, which a blocked button must not
        // become.
        Assert.Same(middle.SceneObject, host.Runtime.Pointer.Selected);
    }

    /// <summary>
    /// The separate ways a button can be out of action; each must stop both a direct Press and a
    /// pointer click.
    /// </summary>
    public enum Blocked
    {
        NotInteractable,
        ObjectInactive,
        ParentInactive,
        ComponentDisabled,
    }

    [Theory]
    [InlineData(Blocked.NotInteractable)]
    [InlineData(Blocked.ObjectInactive)]
    [InlineData(Blocked.ParentInactive)]
    [InlineData(Blocked.ComponentDisabled)]
    public void BlockedButton_IgnoresPressAndClick(Blocked how)
    {
        using var host = Menu(out var middle, out _);
        middle.AddListener(() => log.Add("pressed"));
        switch (how)
        {
            case Blocked.NotInteractable: middle.Interactable = false; break;
            case Blocked.ObjectInactive: middle.SceneObject.SetActive(false); break;
            // The button's own active flag is left alone here, so the refusal has to come from
            // looking at its parents.
            case Blocked.ParentInactive: middle.SceneObject.Parent!.SetActive(false); break;
            default: middle.Enabled = false; break;
        }

        // Press goes straight to the button while ClickAt goes through the hit test, so both
        // routes are covered. The point (960, 360) is the button's centre.
        Assert.False(middle.Press());
        host.ClickAt(new Vector2(960, 360));

        Assert.Empty(log);
        Assert.Null(host.Runtime.Pointer.Selected);
    }

    /// <summary>
    /// The point (861, 321) lies just inside the top-left corner of the middle button at (860,
    /// 320). The point (1000, 670) is within the panel but on no button, and (100, 100) is outside
    /// the panel.
    /// </summary>
    [Theory]
    [InlineData(960, 360, "middle")]
    [InlineData(861, 321, "middle")]
    [InlineData(1180, 670, "corner")]
    [InlineData(1000, 670, null)]
    [InlineData(100, 100, null)]
    public void ClickAt_PressesTheButtonUnderThePoint(float x, float y, string? expected)
    {
        using var host = Menu(out var middle, out var corner);
        middle.AddListener(() => log.Add("middle"));
        corner.AddListener(() => log.Add("corner"));

        host.ClickAt(new Vector2(x, y));

        Assert.Equal(expected is null ? [] : [expected], log);
        Assert.Equal(expected, host.Runtime.Pointer.Selected?.Name);
    }

    [Fact]
    public void ButtonListener_RunsBeforeTheFramesSteps()
    {
        using var host = Menu(out _, out var corner);
        var probe = host.Scene.CreateObject("probe").Record(log);
        corner.AddListener(() => probe.Add("click"));

        host.ClickAt(new Vector2(1180, 670));

        // The click spans more than one frame. Cutting after the first LateTick leaves the frame
        // in which the button fires, and there the listener comes before the fixed step.
        var second = log.Skip(log.IndexOf("probe:LateTick") + 1).ToList();
        Assert.Equal(["probe:click", "probe:FixedTick", "probe:Tick", "probe:LateTick"], second);
    }

    /// <summary>
    /// With equal sort orders the canvas made later is drawn on top and wins; a higher order lifts
    /// the first canvas above it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "second")]
    [InlineData(5, 0, "first")]
    public void OverlappingButtons_TheOneDrawnLastTakesTheClick(int firstSortOrder, int secondSortOrder, string expected)
    {
        using var host = Hosts.One(scene =>
        {
            foreach (var (name, order) in new[] { ("first", firstSortOrder), ("second", secondSortOrder) })
            {
                var canvas = scene.CreateObject(name + "Canvas");
                canvas.AddComponent<Canvas>().SortOrder = order;
                var b = canvas.CreateChild(name);
                // Both buttons cover the same 100 by 100 square in the middle, so only the drawing
                // order can decide which one is hit.
                b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
                b.AddComponent<Button>().AddListener(() => log.Add(name));
            }
        });

        host.ClickAt(new Vector2(640, 360));

        Assert.Equal([expected], log);
    }

    /// <summary>
    /// States of an image that shares the button's place; only one that blocks, is shown and lies
    /// on top may keep the click from the button.
    /// </summary>
    public enum Cover
    {
        Blocking,
        BlockingButInactive,
        BlockingButDisabled,
        ClickThrough,
        BlockingUnderTheButton,
    }

    // A 100x100 button with a cover of the same size: drawn after it (a padlock over a level) or before it.
    [Theory]
    [InlineData(Cover.Blocking, false)]
    [InlineData(Cover.BlockingButInactive, true)]
    [InlineData(Cover.BlockingButDisabled, true)]
    [InlineData(Cover.ClickThrough, true)]
    [InlineData(Cover.BlockingUnderTheButton, true)]
    public void CoverImage_OverAButton_TakesTheClick_OnlyWhenItBlocksAndIsShown(Cover cover, bool clicked)
    {
        using var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            // Siblings are drawn in the order they are made, so calling this before or after the
            // button's creation decides whether the cover lies under or over it.
            SceneObject AddCover()
            {
                var c = canvas.CreateChild("cover");
                c.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
                // The image blocks in each case but ClickThrough; the inactive and disabled covers
                // still have the flag set and must be passed over for not being shown.
                c.AddComponent(new Image { BlocksPointer = cover != Cover.ClickThrough });
                return c;
            }

            if (cover == Cover.BlockingUnderTheButton)
                AddCover();
            var b = canvas.CreateChild("level");
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            b.AddComponent<Button>().AddListener(() => log.Add("level"));
            if (cover != Cover.BlockingUnderTheButton)
            {
                var c = AddCover();
                if (cover == Cover.BlockingButInactive)
                    c.SetActive(false);
                if (cover == Cover.BlockingButDisabled)
                    c.GetComponent<Image>()!.Enabled = false;
            }
        });

        host.ClickAt(new Vector2(640, 360));

        Assert.Equal(clicked ? ["level"] : [], log);
    }

    // A 100x100 button with a panel drawn over it that sets nothing about the pointer, or with an icon inside it.
    [Theory]
    [InlineData("shown panel over it", false)]
    [InlineData("clear panel over it", true)]
    [InlineData("icon inside it", true)]
    public void ImageLeftAsItComes_BlocksWhatItCovers_ButNotTheButtonItSitsIn(string layout, bool clicked)
    {
        using var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var b = canvas.CreateChild("button");
            b.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            b.AddComponent<Button>().AddListener(() => log.Add("button"));
            // As a child of the button the image is part of what is clicked; as a child of the
            // canvas it is a sibling drawn later, over the button.
            var over = (layout == "icon inside it" ? b : canvas).CreateChild("image");
            // At 300 by 200 the image is larger than the button, so it covers the clicked point in
            // each layout.
            over.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));
            // BlocksPointer is left unset on purpose. A colour with zero alpha draws nothing, and
            // the expected click shows that such an image does not block.
            over.AddComponent(new Image { Colour = layout == "clear panel over it" ? new Colour(0, 0, 0, 0) : Colour.White });
        });

        host.ClickAt(new Vector2(640, 360));

        Assert.Equal(clicked ? ["button"] : [], log);
    }

    [Fact]
    public void InsetCanvas_LaysOutAgainstTheScreenAtItsOwnScale_AndIsHitWhereItIsDrawn()
    {
        Button inset = null!;
        var clicks = new List<string>();
        using var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var panel = canvas.CreateChild("panel");
            panel.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
            var o = panel.CreateChild("corner button");
            o.AddComponent<UiRect>().Place(Vector2.One, new Vector2(-100, -50), new Vector2(160, 60));
            // A canvas on an object that already lies under another canvas becomes an inset: it
            // lays out against the whole screen and uses its own scale.
            o.AddComponent(new Canvas { ScaleFactor = 1.5f });
            inset = o.AddComponent<Button>();
            inset.AddListener(() => clicks.Add("inset"));
        });

        Assert.True(inset.SceneObject.GetComponent<Canvas>()!.IsInset);
        // Pinned to the screen's corner (not the panel's), 1.5 times as large.
        var r = UiRect.ComputeWindow(inset.SceneObject);
        // This works out to x 1280 - 270 = 1010 and y 720 - 120 = 600. Pinned to the panel
        // instead, the button would lie near that panel's corner.
        Assert.Equal((1280f - 180f * 1.5f, 720f - 80f * 1.5f, 240f, 90f), (r.X, r.Y, r.Width, r.Height));
        // The point is (1015, 605), while the unscaled button would begin only at (1100, 640).
        host.ClickAt(new Vector2(r.X + 5, r.Y + 5)); // inside the grown button, outside where it would be unscaled
        Assert.Equal(["inset"], clicks);
    }

    /// <summary>A host whose scene holds one slider, 0 to 10, 400 wide in the middle of the window (x 440 to 840).</summary>
    private static Hosting.HeadlessHost SliderHost(out Slider slider)
    {
        Slider made = null!;
        var host = Hosts.One(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            var o = canvas.CreateChild("volume");
            o.AddComponent<UiRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
            made = o.AddComponent<Slider>();
            // Only Max is set; Min stays at its default, the 0 at the left end.
            made.Max = 10f;
        });
        slider = made;
        return host;
    }

    [Fact]
    public void ClickAt_OnASlider_SetsItsValueFromThePointer()
    {
        using var host = SliderHost(out var slider);

        host.ClickAt(new Vector2(740, 360));

        // The pointer is 740 - 440 = 300 along a width of 400, and 0.75 of the range 0 to 10 is
        // 7.5.
        Assert.Equal(7.5f, slider.Value, 3);
    }

    [Fact]
    public void QuickTap_OnASlider_DownAndUpBetweenTwoFrames_SetsItsValueWhereItWentDown()
    {
        using var host = SliderHost(out var slider);

        // A window of the reference size makes window pixels and canvas units equal, so 540 can be
        // read directly against the slider's 440 to 840.
        host.Input.WindowSize = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // A touchpad tap: both edges arrive in one frame and the button is up by the time the frame reads it.
        host.Input.PointerPosition = new Vector2(540, 360);
        host.Input.AddPointerEdge(true, new Vector2(540, 360));
        host.Input.AddPointerEdge(false, new Vector2(540, 360));
        // One frame handles both edges. The value has to come from the press, 100 of 400 or 2.5,
        // and the release must leave no drag behind.
        host.Step();

        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Null(host.Runtime.Pointer.Dragged);
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(10f, 20f, 0f, 10f)]
    [InlineData(10f, 20f, 25f, 20f)]
    [InlineData(-1f, 1f, float.NaN, -1f)]
    public void Slider_ClampsItsValueToTheRange(float min, float max, float set, float expected)
    {
        // The initialiser assigns in the written order, so Value is clamped against a range that
        // is already complete.
        var slider = new Slider { Min = min, Max = max, Value = set };

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_RangeChange_ClampsTheCurrentValue_WithoutThrowingInBetween()
    {
        var changes = new List<float>();
        var slider = new Slider();
        slider.AddListener(changes.Add);
        slider.Value = 0.5f;

        // The value follows the new minimum at once, from 0.5 to 10, and setting Max to 20 then
        // leaves it there.
        slider.Min = 10f; // briefly above Max
        slider.Max = 20f;
        Assert.Equal(10f, slider.Value);

        slider.Max = 15f;
        // Lowering Max to 15 does not touch a value of 10, but the assignment of 18 is cut to 15.
        slider.Value = 18f;
        Assert.Equal(15f, slider.Value);
        // Listeners hear the clamped value and only when it changes: neither assignment to Max
        // adds an entry, and 18 is reported as 15.
        Assert.Equal([0.5f, 10f, 15f], changes);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void ImageFill_ClampsToAFraction(float set, float expected)
    {
        // Fill follows the same rule as the slider over 0 to 1, with NaN read as an empty fill.
        Assert.Equal(expected, new Image { Fill = set }.Fill);
    }

    [Fact]
    public void SceneChange_ClearsTheSelectedObject()
    {
        using var host = Hosts.Two(scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            // The button has no UiRect, yet the click in the middle of the screen reaches it. Its
            // listener only asks for the load, so the scene is not replaced while the click is
            // still being handled.
            canvas.CreateChild("go").AddComponent<Button>().AddListener(() => scene.Runtime.LoadScene(1));
        }, _ => { });

        host.ClickAt(new Vector2(640, 360));
        // This frame makes sure the swap has happened; a selection kept past it would point at an
        // object of the unloaded scene.
        host.Step();

        Assert.Equal("B", host.Scene.Name);
        Assert.Null(host.Runtime.Pointer.Selected);
    }
}
