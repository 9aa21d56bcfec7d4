/*
 * Tests the scene tree: how objects and components report changes, keep their place among parents
 * and siblings, and become rectangles on the screen. A Screen gives three signals that the tests
 * read: Version, which grows with a change, TakeChanges, which hands over changed objects once and
 * answers false after a change of shape, and the TreeChanged event. SubtreeStamp serves the same
 * end for one object and what lies below it, on a screen or off it. Trees are built by hand,
 * except in the idle menu test, which runs a game. Steps within a test build on each other, since
 * taking changes uses them up.
 */
using System.Numerics;
using Velmora.Game.Platform;
using Velmora.Game.Testing;

namespace Velmora.Game.Tests.Platform;

public class TreeTests
{
    /// <summary>
    /// Turns a corner and a size into the centre that Position holds: a box at 100, 50 of 400 by
    /// 200 gets position 300, 150. The corner counts from the parent's own corner, and the sum is
    /// right only while the new object keeps its pivot in the middle.
    /// </summary>
    private static SceneObject Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        parent.Add(new SceneObject(name) { Position = new Vector2(x + w / 2, y + h / 2), Size = new Vector2(w, h) });

    [Fact]
    public void The_screen_counts_real_changes_only_and_lays_out_only_after_one()
    {
        // The layout runs twice before the version is read, so that the count starts from a
        // settled tree and not from the moves that the first pass makes.
        var screen = new Screen();
        var grid = screen.Root.AddChild("grid", 0, 0, 300, 100);
        grid.Add(new GridLayout { CellSize = new Vector2(50, 50), Columns = 3 });
        var label = grid.AddChild("a").Add(new Label { Text = "one" });
        var picture = grid.AddChild("b").Add(new Image());
        screen.UpdateLayout();
        screen.UpdateLayout();
        var settled = screen.Version;

        // Setting what is already there, or laying out a settled tree, changes nothing.
        label.Text = "one";
        // Assigning the position it already has must go through the setter and still leave the
        // version alone, so the setter has to compare before it counts.
        label.Owner.Position = label.Owner.Position;
        picture.Color = Rgba.White;
        screen.UpdateLayout();
        Assert.Equal(settled, screen.Version);

        (string What, Action Change)[] changes =
        [
            ("a text", () => label.Text = "two"),
            ("a colour", () => picture.Color = Rgba.Black),
            ("a picture", () => picture.Sprite = "Sprites/red"),
            ("a move", () => picture.Owner.Position += new Vector2(1, 0)),
            ("a hide", () => label.Owner.Hide()),
            ("a new child", () => grid.AddChild("c")),
            ("a component added later", () => grid.Children[^1].Add(new Label()).Text = "x"),
        ];
        // The rows run in order on one tree: the last one adds its label to the child that the row
        // before it created. The version is read afresh for each row, so a change that counts more
        // than once still passes, and one that counts nothing fails under its own name.
        foreach (var (what, change) in changes)
        {
            var before = screen.Version;
            change();
            Assert.True(screen.Version > before, what);
        }
        // Objects outside the tree tell no screen.
        var loose = new SceneObject("loose");
        var at = screen.Version;
        loose.Position = new Vector2(5, 5);
        Assert.Equal(at, screen.Version);

        // The pass after a change puts the shown cells in place: "c" takes the hidden "a"'s slot after "b".
        screen.UpdateLayout();
        // With cells 50 wide and "a" hidden, "b" has the first slot with its centre at 25, and "c"
        // the second with its centre at 50 + 25 = 75.
        Assert.Equal(new Vector2(75, 25), grid.Children[^1].Position);
    }

    [Fact]
    public void The_screen_names_the_objects_that_changed_until_its_tree_changes_shape()
    {
        var screen = new Screen();
        var label = screen.Root.AddChild("clock").Add(new Label { Text = "01:29" });
        var picture = screen.Root.AddChild("case").Add(new Image());
        // TakeChanges fills a list that the caller owns, and its answer says whether that list is
        // enough. False means that the shape changed and the whole tree must be treated as new.
        var taken = new List<SceneObject>();
        // A new tree is all new.
        Assert.False(screen.TakeChanges(taken));

        label.Text = "01:28";
        picture.Owner.Position += new Vector2(3, 0);
        label.Text = "01:27";
        Assert.True(screen.TakeChanges(taken));
        // The label was set twice but is named once. The names are sorted first because the order
        // in which objects are handed over is not part of the rule.
        Assert.Equal(["case", "clock"], taken.Select(o => o.Name).Order());

        // Taken once; then nothing until the next change, and a change of shape names no objects.
        taken.Clear();
        Assert.True(screen.TakeChanges(taken));
        Assert.Empty(taken);
        label.Text = "01:26";
        // Hiding counts as a change of shape. It outweighs the text set just before it, and the
        // false answer uses up both: the next call is true with an empty list.
        picture.Owner.Hide();
        Assert.False(screen.TakeChanges(taken));
        Assert.True(screen.TakeChanges(taken));
        Assert.Empty(taken);
    }

    /// <summary>
    /// The window draws again only where the screen says objects changed, so every value it draws must name
    /// its object when set: a setter that forgot would leave a stale picture on the window. New drawn values
    /// are caught here by default; the ones that draw nothing are listed.
    /// </summary>
    [Fact]
    public void Every_drawn_value_set_and_every_part_added_names_its_object_as_changed()
    {
        var screen = new Screen();
        var o = screen.Root.AddChild("o");
        var taken = new List<SceneObject>();
        // A value passes in either of two ways: the screen asks for everything to be drawn again,
        // or it names this object. The list is cleared first so that a name left from an earlier
        // call cannot pass for a new one.
        bool Named() { taken.Clear(); return !screen.TakeChanges(taken) || taken.Contains(o); }
        // Uses up the first answer for the new tree, which is false and would otherwise make the
        // first check pass whatever the part did.
        Named();
        string[] notDrawn = ["Name", "Tag", "TextId", "TextArgs", "PlaceholderId", "CharacterLimit", "Content"];
        // The parts gather on the same object, so each later one is tested beside those before it,
        // and the object's own properties are tried again with each part.
        foreach (var part in new Component[] { new Label(), new Image(), new TextInput(), new Button() })
        {
            o.Add(part);
            Assert.True(Named(), $"adding a {part.GetType().Name}");
            foreach (var (owner, p) in new object[] { part, o }.SelectMany(x => x.GetType().GetProperties().Select(p => (x, p))))
            {
                // Leaves out what cannot be set from outside, handlers, and the listed names. A
                // new property with a public setter is therefore tested without being added here,
                // and it fails until its setter reports the change or its name joins the list.
                if (p.SetMethod is not { IsPublic: true } || typeof(Delegate).IsAssignableFrom(p.PropertyType) || notDrawn.Contains(p.Name)) continue;
                // The new value must differ from the present one, because setting an equal value
                // reports nothing. Other throws for a type it has no rule for, so a property of a
                // new type stops the test instead of slipping through.
                p.SetValue(owner, Other(p.GetValue(owner), p.PropertyType));
                Assert.True(Named(), $"{owner.GetType().Name}.{p.Name}");
            }
        }
    }

    [Fact]
    public void A_subtree_stamp_changes_with_every_change_below_it_in_the_tree_or_out_of_it()
    {
        var screen = new Screen();
        var list = screen.Root.AddChild("list");
        var line = list.AddChild("line");
        var text = line.AddChild("text").Add(new Label { Text = "hi" });
        var other = screen.Root.AddChild("other");
        var loose = new SceneObject("loose");
        // The rows below depend on their order. "more" is added after the text and then moved to
        // the front, so the child destroyed next is "more"; and the loose subtree must join the
        // list before it can leave it.
        loose.AddChild("inner");
        (string What, Action Change, SceneObject[] Stamped)[] changes =
        [
            ("a text", () => text.Text = "ho", [text.Owner, line, list, screen.Root]),
            ("a move", () => line.Position += Vector2.One, [line, list]),
            ("a hide", () => line.Hide(), [line, list]),
            ("a part added", () => line.Add(new Image()), [line, list]),
            ("a new child", () => line.AddChild("more"), [line, list]),
            ("an order", () => line.Children[^1].SetAsFirstSibling(), [line, list]),
            ("a child destroyed", () => line.Children[0].Destroy(), [line, list]),
            ("a change out of the tree", () => loose.Children[0].Position = Vector2.One, [loose]),
            ("a subtree joining", () => loose.SetParent(list), [loose, list]),
            ("a subtree leaving", () => loose.SetParent(null), [list]),
        ];
        foreach (var (what, change, stamped) in changes)
        {
            // ToArray takes the stamps now. Left lazy, the query would read them after the change
            // and compare each stamp with itself.
            var before = stamped.Select(o => o.SubtreeStamp).ToArray();
            // The sibling branch must keep its stamp through all the rows, which shows that a
            // change travels up to the ancestors and not sideways.
            var untouched = other.SubtreeStamp;
            change();
            Assert.All(stamped.Zip(before), x => Assert.True(x.First.SubtreeStamp != x.Second, $"{what}: {x.First.Name}"));
            Assert.Equal(untouched, other.SubtreeStamp);
        }
    }

    /// <summary>A value other than <paramref name="v"/> of a drawn value's type.</summary>
    private static object? Other(object? v, Type type) => v switch
    {
        bool b => !b,
        int i => i + 1,
        float f => f + 1,
        string s => s + "x",
        Vector2 p => p + Vector2.One,
        Rgba c => c with { R = (byte)(c.R ^ 1) },
        Enum e => Enum.GetValues(type).Cast<object>().First(x => !x.Equals(e)),
        null when type == typeof(string) => "x",
        null when Nullable.GetUnderlyingType(type) == typeof(Rgba) => Rgba.Black,
        _ => throw new InvalidOperationException($"no other value of {type.Name} to try: say here how to change one"),
    };

    [Fact]
    public void An_idle_menu_changes_nothing_from_frame_to_frame()
    {
        var game = TestGame.PastSignIn();
        game.World.Menu.profile();
        // Two seconds let the opened page settle before the version is noted. A value written anew
        // in each frame, even back and forth, would show in the second that follows.
        game.Advance(2);
        var version = game.World.Screen.Version;
        game.Advance(1);
        Assert.Equal(version, game.World.Screen.Version);
    }

    [Fact]
    public void Visible_means_active_with_every_ancestor_active()
    {
        var root = new SceneObject("root");
        var panel = root.AddChild("panel");
        var label = panel.AddChild("label");
        Assert.True(label.Visible);
        panel.Hide();
        // Hiding the panel leaves the label's own flag alone, so showing the panel again brings
        // the label back without anyone having to remember its state.
        Assert.True(label.Active);
        Assert.False(label.Visible);
        panel.Show();
        label.Hide();
        Assert.False(label.Visible);
        Assert.True(panel.Visible);
    }

    [Fact]
    public void A_template_copy_is_independent_and_keeps_components_and_children()
    {
        var root = new SceneObject("root");
        var template = root.AddChild("tile");
        template.Tag = "blue";
        template.Add(new Label { Text = "Kestrel" });
        template.AddChild("price").Add(new Label { Text = "12" });
        var clicks = 0;
        template.Add(new Button { OnClick = () => clicks++ });
        var container = root.AddChild("grid");

        var copy = template.Instantiate(container);
        copy.Get<Label>()!.Text = "Wisp";
        copy.Child("price").Get<Label>()!.Text = "99";
        // The click on the copy raises the counter of the template's handler: the components are
        // copied, but the handler is carried over and still acts on what it captured.
        copy.Get<Button>()!.Click();

        Assert.Equal("blue", copy.Tag);
        Assert.Same(container, copy.Parent);
        Assert.Equal("Kestrel", template.Get<Label>()!.Text);
        Assert.Equal("12", template.Child("price").Get<Label>()!.Text);
        Assert.Equal(1, clicks);
        // The copied label must point to its new object. Were Owner still the template, a change
        // to the copy would be reported for the wrong object.
        Assert.Same(copy, copy.Get<Label>()!.Owner);
    }

    [Fact]
    public void Reparenting_sibling_order_find_and_destroy()
    {
        var root = new SceneObject("root");
        var a = root.AddChild("a");
        var b = root.AddChild("b");
        var c = root.AddChild("c");
        c.SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], root.Children.Select(x => x.Name));
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(x => x.Name));

        var leaf = b.AddChild("leaf");
        leaf.SetParent(c);
        Assert.Empty(b.Children);
        Assert.Same(leaf, root.Find("leaf"));
        // The leaf sits under "c" by now, so this move would make a loop. It has to be refused
        // before anything is changed, as the steps below still rely on the old tree.
        Assert.Throws<InvalidOperationException>(() => c.SetParent(leaf));

        c.Destroy();
        // Destroying an object takes its descendants with it, so a reference held elsewhere can
        // tell from Destroyed that its object is gone.
        Assert.True(leaf.Destroyed);
        Assert.False(leaf.Visible);
        Assert.Null(root.Find("leaf"));
        Assert.Equal(["b", "a"], root.Children.Select(x => x.Name));
    }

    [Fact]
    public void A_screen_hears_changes_of_its_own_tree_only()
    {
        var (one, two) = (new Screen(), new Screen());
        var (heard1, heard2) = (0, 0);
        one.TreeChanged += () => heard1++;
        two.TreeChanged += () => heard2++;
        var loose = new SceneObject("loose");
        var child = loose.AddChild("child");
        child.Hide();
        Assert.Equal((0, 0), (heard1, heard2));

        loose.SetParent(one.Root);
        child.Show();
        // One for the joining and one for the show. The subtree has two objects, yet joining is
        // heard once, not once per object; the changes made while it was loose are not made up for
        // later.
        Assert.Equal((2, 0), (heard1, heard2));
        loose.SetParent(two.Root); // leaves one tree, joins the other
        Assert.Equal((3, 1), (heard1, heard2));
        child.Destroy();
        Assert.Equal((3, 2), (heard1, heard2));
    }

    [Fact]
    public void Screen_rectangles_follow_parents_scale_and_rotation()
    {
        var root = new SceneObject("root") { Size = new Vector2(1280, 720), Position = new Vector2(640, 360) };
        var panel = Box(root, "panel", 100, 50, 400, 200);
        var child = Box(panel, "child", 10, 10, 100, 40);
        Assert.Equal(new RectF(110, 60, 100, 40), child.ScreenRect);

        // The child's centre (160, 80) lies (-140, -70) from the panel's centre. Doubled, that is
        // (-280, -140), which puts the centre at (20, 10); a box of 200 by 80 around it starts at
        // (-80, -30).
        panel.Scale = new Vector2(2, 2); // about the panel's centre (300, 150)
        var r = child.ScreenRect;
        Assert.Equal(-80, r.X, 3);
        Assert.Equal(-30, r.Y, 3);
        Assert.Equal(200, r.W, 3);

        panel.Scale = Vector2.One;
        // A quarter turn about the child's own centre swaps width and height and leaves the centre
        // where it was. The rectangle is the upright box around the turned object, and the
        // tolerance of three decimals absorbs the rounding of the rotation.
        child.Rotation = 90;
        r = child.ScreenRect;
        Assert.Equal(40, r.W, 3);
        Assert.Equal(100, r.H, 3);
        Assert.Equal(new Vector2(160, 80), r.Center);
    }

    [Fact]
    public void Grid_layout_places_active_children_in_rows()
    {
        var grid = new SceneObject("grid") { Size = new Vector2(330, 0), Pivot = Vector2.Zero };
        // No column count is given, so the width decides: three cells and two gaps need 320 of the
        // 330, and a fourth would not fit. FitHeight sets the height from the rows, 50 + 5 + 50 =
        // 105.
        var layout = grid.Add(new GridLayout { CellSize = new Vector2(100, 50), Spacing = new Vector2(10, 5), FitHeight = true });
        var cells = Enumerable.Range(0, 5).Select(i => grid.AddChild($"c{i}")).ToList();
        cells[1].Hide();
        layout.Apply();
        Assert.Equal(new Vector2(50, 25), cells[0].Position);
        // The hidden second cell takes no slot, so the third moves up into its place at 100 + 10 +
        // 50 = 160.
        Assert.Equal(new Vector2(160, 25), cells[2].Position);
        Assert.Equal(new Vector2(270, 25), cells[3].Position);
        Assert.Equal(new Vector2(50, 80), cells[4].Position);
        Assert.Equal(105, grid.Size.Y);
    }

    [Fact]
    public void Dropdown_opens_a_named_list_and_selecting_closes_it()
    {
        var root = new SceneObject("root");
        var dd = root.AddChild("filter", 0, 0, 200, 40);
        dd.AddChild("Caption").Add(new Label());
        var changes = new List<int>();
        var d = dd.Add(new Dropdown { Options = ["All", "Common", "Rare"], OnValueChanged = changes.Add });
        // Sets the caption without calling the handler, which is why the list of changes at the
        // end holds the later choice alone.
        d.SetValueWithoutNotify(0);
        Assert.Equal("All", dd.GetInChildren<Label>()!.Text);
        d.Toggle();
        Assert.NotNull(root.Find("Dropdown List"));
        // The open list is made of ordinary objects whose names carry the option's index, counted
        // from zero, and its text. Choosing one takes the list out of the tree again.
        root.Find("Item 2: Rare")!.Get<Button>()!.Click();
        Assert.Null(root.Find("Dropdown List"));
        Assert.Equal([2], changes);
        Assert.Equal("Rare", dd.Child("Caption").Get<Label>()!.Text);
    }

    [Fact]
    public void Text_input_respects_limit_and_number_content()
    {
        var input = new SceneObject("q").Add(new TextInput { Content = InputContent.IntegerNumber, CharacterLimit = 2 });
        string? refused = null;
        input.OnRefused = t => refused = t;
        input.Type("1a23");
        Assert.Equal(("", "1a23"), (input.Text, refused)); // a piece with a non-digit is refused whole
        // Digits beyond the limit are treated differently from a wrong character: the piece is cut
        // to the two that fit, not refused.
        input.Type("123");
        Assert.Equal("12", input.Text);
        input.Backspace();
        Assert.Equal("1", input.Text);
    }
}
