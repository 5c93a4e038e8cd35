/*
 * Builds live UI objects from the JSON description of a package item. Build guards the nesting
 * depth and hands over to BuildInner, which fills the component in a fixed order: controllers,
 * children, gears, transitions, type-specific settings, then controller application, Construct and
 * autoplay. BuildChild picks a builder by the child's type and then applies the properties common
 * to all types; component children go through CreateObject of the package that owns them, which is
 * where nesting arises. Bad content is mostly logged and then skipped or replaced by a default, so
 * one wrong entry need not lose the whole component. The small readers at the end supply those
 * defaults.
 */
using System.Numerics;
using System.Text.Json;
using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

// Turns a component's JSON description into objects.
public sealed partial class UIPackage
{
    /// <summary>
    /// Limit on builds that are open at the same time. The outermost build finds s_Depth at 0 and
    /// the 32nd nested level finds 31; the next one finds 32 and is refused.
    /// </summary>
    private const int MaxNesting = 32;
    // Across packages: a component that contains itself through another package must stop too.
    private static int s_Depth;

    /// <summary>
    /// Fills an already created component from its item. When the limit is hit it returns without
    /// throwing, and the component stays as it was passed in: no name, size or children from the
    /// JSON.
    /// </summary>
    internal void Build(PackageItem item, GComponent com)
    {
        if (s_Depth >= MaxNesting)
        {
            Log.Error($"UI component '{item.URL}' nests itself too deeply; stopped.");
            return;
        }

        // The count is shared by all packages, so it has to come down even when BuildInner throws.
        // Otherwise each failed build would use up a level for good, and later, harmless
        // components would be refused.
        s_Depth++;
        try
        {
            BuildInner(item, com);
        }
        finally
        {
            s_Depth--;
        }
    }

    /// <summary>
    /// The order of the sections matters: gears look up controllers and children, autoplay looks up
    /// children by name, and controllers are applied once the gears hold their values. Move a
    /// section only after checking what it looks up.
    /// </summary>
    private void BuildInner(PackageItem item, GComponent com)
    {
        var json = item.Json;
        com.PackageItem = item;
        com.Name = item.Name;
        com.SetSize(Num(json, "width", 0), Num(json, "height", 0));
        if (json.TryGetProperty("opaque", out var opaque) && opaque.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            com.Opaque = opaque.GetBoolean();
        }

        // Without a "clip" entry the component keeps the value it already has, so a subclass
        // default survives.
        com.ClipContent = Bool(json, "clip", com.ClipContent);
        if (Vec(json, "pivot") is { } pivot)
        {
            com.SetPivot(pivot.X, pivot.Y, Bool(json, "anchor", false));
        }

        if (json.TryGetProperty("controllers", out var controllers) && controllers.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in controllers.EnumerateArray())
            {
                // An unnamed controller is named after the number already added: the first in the
                // list becomes "c0" if the component has none yet.
                var controller = new Controller(Str(c, "name") ?? "c" + com.Controllers.Count);
                if (c.TryGetProperty("pages", out var pages) && pages.ValueKind == JsonValueKind.Array)
                {
                    foreach (var page in pages.EnumerateArray())
                    {
                        // A page is either a plain string, which gives just a name, or an object
                        // with a name and an optional id. Entries of other kinds are passed over.
                        if (page.ValueKind == JsonValueKind.String)
                        {
                            controller.AddPage(page.GetString()!);
                        }
                        else if (page.ValueKind == JsonValueKind.Object)
                        {
                            controller.AddPage(Str(page, "name") ?? "", Str(page, "id"));
                        }
                    }
                }

                var selected = (int)Num(c, "selected", 0);
                // Index 0 and indexes out of range are ignored, which leaves the controller's own
                // initial selection. With two pages, "selected": 1 is taken and "selected": 2 is
                // not. The page is chosen before the controller joins the component.
                if (selected > 0 && selected < controller.PageCount)
                {
                    controller.SelectedIndex = selected;
                }

                com.AddController(controller);
            }
        }

        if (json.TryGetProperty("children", out var children) && children.ValueKind == JsonValueKind.Array)
        {
            foreach (var c in children.EnumerateArray())
            {
                // The child comes back with its own properties already set. A null result means
                // the entry was rejected and logged, and nothing is added for it.
                var child = BuildChild(c, com);
                if (child is not null)
                {
                    com.AddChild(child);
                }
            }

            // Gears name controllers of this component, so they are set up once every child exists.
            var index = 0;
            foreach (var c in children.EnumerateArray())
            {
                if (c.ValueKind == JsonValueKind.Object && c.TryGetProperty("gears", out var gears) && index < com.NumChildren)
                {
                    // The name is tried first; the position in the JSON array serves children that
                    // can't be found by name.
                    var child = com.GetChild(Str(c, "name") ?? "") ?? com.GetChildAt(index);
                    if (child is not null)
                    {
                        SetUpGears(child, gears, com);
                    }
                }

                index++;
            }
        }

        if (json.TryGetProperty("transitions", out var transitions) && transitions.ValueKind == JsonValueKind.Array)
        {
            foreach (var t in transitions.EnumerateArray())
            {
                // BuildTransition reads the count of existing transitions for its default name, so
                // each one is added before the next is built.
                com.AddTransition(BuildTransition(t, com));
            }
        }

        // These settings apply when both the object's class and the matching JSON section are
        // present; a "button" section on a plain component has no effect.
        switch (com)
        {
            case GButton button when json.TryGetProperty("button", out var b):
                // A missing or unknown mode gives a common button.
                button.Mode = Str(b, "mode") switch { "check" => ButtonMode.Check, "radio" => ButtonMode.Radio, _ => ButtonMode.Common };
                button.Sound = Str(b, "sound");
                button.SoundVolumeScale = Num(b, "volume", 1f);
                break;
            case GProgressBar bar when json.TryGetProperty("progressBar", out var p):
                bar.TitleType = Str(p, "titleType") switch
                {
                    "valueAndMax" => ProgressTitleType.ValueAndMax,
                    "value" => ProgressTitleType.Value,
                    "max" => ProgressTitleType.Max,
                    _ => ProgressTitleType.Percent,
                };
                bar.Reverse = Bool(p, "reverse", false);
                break;
        }

        // Comes after SetUpGears, because the gears must have their pages, values and tween
        // settings before a controller can apply them, and before autoplay, whose steps may read
        // their start values from the children.
        com.ApplyAllControllers();
        com.Construct();
        // Title type and direction were set before Construct; the numbers follow it. They are the
        // component's own defaults, 100 and 0 if missing, and BuildComponentChild can override
        // them for a single use of the bar.
        if (com is GProgressBar progress && json.TryGetProperty("progressBar", out var pb))
        {
            progress.Max = Num(pb, "max", 100);
            progress.Value = Num(pb, "value", 0);
        }

        // Autoplay is last because Play resolves its targets by child name at once and, with no
        // delay, also applies the steps due at time 0. A count of -1 loops for ever; 0 means the
        // transition waits for an explicit Play.
        foreach (var transition in com.Transitions)
        {
            if (transition.AutoPlayTimes != 0)
            {
                transition.Play(transition.AutoPlayTimes, 0, null);
            }
        }
    }

    /// <summary>
    /// Returns null for an entry that isn't an object, has an unknown type or names a component
    /// that can't be found; the caller then adds nothing. Otherwise the type's builder makes the
    /// object and the shared properties are laid over it.
    /// </summary>
    private GObject? BuildChild(JsonElement c, GComponent owner)
    {
        if (c.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"A child of '{owner.Name}' in '{Name}' is not an object; skipped.");
            return null;
        }

        // A child without a type is a graph, and a graph without a shape is empty, so such an
        // entry can serve as a bare placeholder.
        var type = Str(c, "type") ?? "graph";
        GObject? obj;
        switch (type)
        {
            case "graph":
                obj = BuildGraph(c);
                break;
            case "image":
                obj = BuildImage(c);
                break;
            case "loader":
                obj = BuildLoader(c);
                break;
            case "text":
            case "input":
                obj = BuildText(c, type == "input");
                break;
            case "movieclip":
                obj = BuildMovieClip(c);
                break;
            case "component":
                obj = BuildComponentChild(c);
                break;
            case "list":
                obj = BuildList(c, owner);
                break;
            default:
                Log.Warning($"Unknown child type '{type}' in '{owner.Name}' of '{Name}'; skipped.");
                return null;
        }

        if (obj is null)
        {
            return null;
        }

        // Without a "name" entry the object keeps the name it was created with, such as the item
        // name that BuildInner gives a component.
        obj.Name = Str(c, "name") ?? obj.Name;
        if (Str(c, "id") is { } id)
        {
            obj.Id = id;
        }

        // The fallback is the size the object already has. An image whose item is 64 by 32 and
        // whose JSON gives just a width of 128 becomes 128 by 32.
        var width = Num(c, "width", obj.Width);
        var height = Num(c, "height", obj.Height);
        // Without a width, an explicit "height" is ignored here too, since SetSize is skipped
        // altogether.
        if (obj is GTextField { AutoSize: AutoSizeType.Both } && !c.TryGetProperty("width", out _))
        {
            // An auto-sized text keeps the size of its text.
        }
        else
        {
            obj.SetSize(width, height);
        }

        if (Vec(c, "pivot") is { } pivot)
        {
            obj.SetPivot(pivot.X, pivot.Y, Bool(c, "anchor", false));
        }

        obj.SetXY(Num(c, "x", 0), Num(c, "y", 0));
        if (Vec(c, "scale") is { } scale)
        {
            obj.SetScale(scale.X, scale.Y);
        }

        obj.Rotation = Num(c, "rotation", 0);
        obj.Alpha = Num(c, "alpha", 1);
        obj.Visible = Bool(c, "visible", true);
        // Touchable falls back to the object's own value, because some types or components may set
        // it themselves. Rotation, alpha, visible and grayed are instead reset to fixed defaults
        // when the entry leaves them out.
        obj.Touchable = Bool(c, "touchable", obj.Touchable);
        obj.Grayed = Bool(c, "grayed", false);
        return obj;
    }

    /// <summary>
    /// Colours that are missing or can't be parsed fall back to a white fill and a black line; the
    /// line size defaults to 0.
    /// </summary>
    private static GGraph BuildGraph(JsonElement c) => new()
    {
        Shape = Str(c, "shape") switch
        {
            "rect" => GraphShape.Rect,
            "roundRect" => GraphShape.RoundRect,
            "ellipse" => GraphShape.Ellipse,
            _ => GraphShape.Empty,
        },
        FillColor = UIColor.Parse(Str(c, "fill"), UIColor.White),
        LineColor = UIColor.Parse(Str(c, "line"), UIColor.Black),
        LineSize = Num(c, "lineSize", 0),
        CornerRadius = Num(c, "radius", 0),
    };

    private GObject? BuildImage(JsonElement c)
    {
        var item = ResolveItem(Str(c, "src"), Str(c, "url"));
        // The pattern fails for null as well as for an item of another type. The empty image
        // returned here still gets its name, size and position from BuildChild, so gears and
        // transitions that target it by name keep working.
        if (item is not { Type: PackageItemType.Image })
        {
            Log.Warning($"Image '{Str(c, "name")}' in '{Name}': no picture '{Str(c, "src") ?? Str(c, "url")}'.");
            return new GImage();
        }

        // Width and Height are set from the item so that BuildChild can use them as fallback when
        // the JSON gives no size.
        return new GImage
        {
            Item = item,
            PackageItem = item,
            Width = item.Width,
            Height = item.Height,
            Color = UIColor.Parse(Str(c, "color"), UIColor.White),
            FlipX = Bool(c, "flipX", false),
            FlipY = Bool(c, "flipY", false),
        };
    }

    private static GLoader BuildLoader(JsonElement c)
    {
        var loader = new GLoader
        {
            Fill = Str(c, "fill") switch
            {
                "none" => LoaderFill.None,
                "scaleFree" => LoaderFill.ScaleFree,
                "matchHeight" => LoaderFill.ScaleMatchHeight,
                "matchWidth" => LoaderFill.ScaleMatchWidth,
                "noBorder" => LoaderFill.ScaleNoBorder,
                _ => LoaderFill.Scale,
            },
            Align = ParseAlign(Str(c, "align"), AlignType.Center),
            VerticalAlign = ParseVAlign(Str(c, "valign"), VertAlignType.Middle),
            AutoSize = Bool(c, "autoSize", false),
            ShrinkOnly = Bool(c, "shrinkOnly", false),
            Color = UIColor.Parse(Str(c, "color"), UIColor.White),
        };
        loader.SetSize(Num(c, "width", 0), Num(c, "height", 0));
        // The URL is assigned last, when fill mode, alignment and size are already in place for
        // the content it brings.
        loader.Url = Str(c, "url");
        return loader;
    }

    private static GTextField BuildText(JsonElement c, bool input)
    {
        var text = input ? new GTextInput() : new GTextField();
        // An outline colour alone switches the outline on with size 4, while no "outline" string
        // means size 0. An explicit "outlineSize" overrides both. If the string isn't a valid
        // colour, the default outline colour is used with the same size rule.
        var format = new TextFormat
        {
            Font = Str(c, "font") ?? "",
            Size = Num(c, "size", 40),
            Color = UIColor.Parse(Str(c, "color"), UIColor.White),
            Align = ParseAlign(Str(c, "align"), AlignType.Left),
            VerticalAlign = ParseVAlign(Str(c, "valign"), VertAlignType.Top),
            LineSpacing = Num(c, "lineSpacing", 0),
            OutlineColor = UIColor.Parse(Str(c, "outline"), UIColor.FromRgb(0x2A1450)),
            OutlineSize = Num(c, "outlineSize", Str(c, "outline") is null ? 0 : 4),
        };
        text.SetFormat(format);
        // Without a known "autoSize" value, an input or a text with a width gets a fixed box, and
        // a text without a width grows with its content. BuildChild relies on this: it leaves the
        // size alone in mode Both when no width is given.
        text.AutoSize = Str(c, "autoSize") switch
        {
            "none" => AutoSizeType.None,
            "height" => AutoSizeType.Height,
            "shrink" => AutoSizeType.Shrink,
            "both" => AutoSizeType.Both,
            _ => input ? AutoSizeType.None : (c.TryGetProperty("width", out _) ? AutoSizeType.None : AutoSizeType.Both),
        };
        text.SingleLine = Bool(c, "singleLine", input);
        // For an input field "ubb" isn't read, and the field keeps its own setting.
        if (!input)
        {
            text.UBBEnabled = Bool(c, "ubb", true);
        }

        if (text is GTextInput field)
        {
            field.PromptText = Str(c, "prompt") ?? "";
            field.MaxLength = (int)Num(c, "maxLength", 0);
            field.Restrict = Str(c, "restrict") ?? "";
        }

        if (c.TryGetProperty("vars", out var vars) && vars.ValueKind == JsonValueKind.Object)
        {
            foreach (var v in vars.EnumerateObject())
            {
                // Values of other JSON types are turned into text: 5 becomes "5" and true becomes
                // "True".
                text.SetVar(v.Name, v.Value.ToString());
            }
        }

        // The text goes in after format, size mode and variables, so it is first set with all of
        // them known.
        text.Text = Str(c, "text") ?? "";
        return text;
    }

    private GObject BuildMovieClip(JsonElement c)
    {
        var item = ResolveItem(Str(c, "src"), Str(c, "url"));
        // The item's own package creates the clip, since a URL may point into another package. The
        // cast relies on CreateObject returning a GMovieClip for an item of this type. Without
        // such an item a bare clip takes the child's place.
        var clip = item is { Type: PackageItemType.MovieClip } ? (GMovieClip)item.Owner.CreateObject(item)! : new GMovieClip();
        clip.Playing = Bool(c, "playing", true);
        clip.Color = UIColor.Parse(Str(c, "color"), UIColor.White);
        if (item is null)
        {
            Log.Warning($"Movie clip '{Str(c, "name")}' in '{Name}': no clip '{Str(c, "src") ?? Str(c, "url")}'.");
        }

        return clip;
    }

    /// <summary>
    /// Unlike an image or a clip, a component that can't be found has no empty substitute: the null
    /// makes the caller leave the child out.
    /// </summary>
    private GObject? BuildComponentChild(JsonElement c)
    {
        var item = ResolveItem(Str(c, "src"), Str(c, "url"));
        if (item is not { Type: PackageItemType.Component })
        {
            Log.Warning($"Component child '{Str(c, "name")}' in '{Name}': no component '{Str(c, "src") ?? Str(c, "url")}'.");
            return null;
        }

        // Created by the package that owns the item, so that bare "src" names inside the component
        // resolve there and not in this package. A component that contains itself comes back
        // through this call, which is what the depth limit in Build stops.
        var obj = item.Owner.CreateObject(item);
        switch (obj)
        {
            case GButton button:
                // Title, icon, title colour and sound are overridden just when the entry has them
                // as strings; otherwise the values from the component's own description stay.
                // Selected, in contrast, is written in every case and defaults to false.
                if (Str(c, "title") is { } title)
                {
                    button.Title = title;
                }

                if (Str(c, "icon") is { } icon)
                {
                    button.Icon = icon;
                }

                if (Str(c, "titleColor") is { } titleColor)
                {
                    button.TitleColor = UIColor.Parse(titleColor, button.TitleColor);
                }

                if (Str(c, "sound") is { } sound)
                {
                    button.Sound = sound;
                }

                button.Selected = Bool(c, "selected", false);
                break;
            case GProgressBar bar:
                // The fallbacks are the bar's current numbers, so an entry may override the
                // maximum, the value, both or neither.
                bar.Max = Num(c, "max", (float)bar.Max);
                bar.Value = Num(c, "value", (float)bar.Value);
                break;
        }

        // Maps controller names to the page this instance starts on, such as {"state": "on"}. It
        // can work only on the finished object, whose controllers exist by now. Names that match
        // no controller are ignored without a log entry.
        if (obj is GComponent com && c.TryGetProperty("pages", out var pages) && pages.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in pages.EnumerateObject())
            {
                var controller = com.GetController(p.Name);
                if (controller is not null && p.Value.GetString() is { } page)
                {
                    controller.SelectedPage = page;
                }
            }
        }

        return obj;
    }

    /// <summary>
    /// Unknown or missing layout and scroll words give a single column that scrolls vertically.
    /// Layout, size and default item are set before the first entry is added.
    /// </summary>
    private GList BuildList(JsonElement c, GComponent owner)
    {
        var list = new GList
        {
            Layout = Str(c, "layout") switch
            {
                "row" => ListLayoutType.SingleRow,
                "flowHorizontal" or "grid" => ListLayoutType.FlowHorizontal,
                "flowVertical" => ListLayoutType.FlowVertical,
                _ => ListLayoutType.SingleColumn,
            },
            ScrollType = Str(c, "scroll") switch
            {
                "horizontal" => ScrollType.Horizontal,
                "both" => ScrollType.Both,
                "none" => ScrollType.None,
                _ => ScrollType.Vertical,
            },
            LineGap = Num(c, "lineGap", 0),
            ColumnGap = Num(c, "columnGap", 0),
            ColumnCount = (int)Num(c, "columnCount", 0),
            LineCount = (int)Num(c, "lineCount", 0),
            Margin = Num(c, "margin", 0),
        };
        list.SetSize(Num(c, "width", 0), Num(c, "height", 0));
        var defaultItem = Str(c, "defaultItem");
        if (defaultItem is not null)
        {
            // A bare item name is turned into a URL of this package, while a full URL is kept and
            // may refer to another package.
            list.DefaultItem = defaultItem.StartsWith(UrlPrefix, StringComparison.OrdinalIgnoreCase) ? defaultItem : GetItemURL(Name, defaultItem);
        }

        if (c.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array)
        {
            foreach (var i in items.EnumerateArray())
            {
                var url = Str(i, "url");
                // An entry without a "url" passes null on to the list instead of a URL. Title and
                // icon are then read for buttons alone.
                var obj = list.AddItemFromPool(url is null ? null : (url.StartsWith(UrlPrefix, StringComparison.OrdinalIgnoreCase) ? url : GetItemURL(Name, url)));
                if (obj is GButton button)
                {
                    if (Str(i, "title") is { } title)
                    {
                        button.Title = title;
                    }

                    if (Str(i, "icon") is { } icon)
                    {
                        button.Icon = icon;
                    }
                }
            }
        }

        _ = owner;
        return list;
    }

    /// <summary>
    /// Turns the two ways of naming an item into one lookup. "url" wins when both are given; "src"
    /// may be a full URL or a bare name, and a bare name is looked up in this package. The result
    /// can be null, and its type is unchecked, so callers test both.
    /// </summary>
    private PackageItem? ResolveItem(string? src, string? url)
    {
        if (url is not null)
        {
            return GetItemByURL(url);
        }

        if (src is null)
        {
            return null;
        }

        return src.StartsWith(UrlPrefix, StringComparison.OrdinalIgnoreCase) ? GetItemByURL(src) : GetItem(src);
    }

    /// <summary>
    /// Attaches one gear for each known key in the "gears" object and fills it with values per
    /// page. Both child and controllers must exist, and the child's own properties must be set,
    /// because the look gear uses them as defaults.
    /// </summary>
    private static void SetUpGears(GObject child, JsonElement gears, GComponent owner)
    {
        if (gears.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var g in gears.EnumerateObject())
        {
            var controller = owner.GetController(Str(g.Value, "controller") ?? "");
            // A gear can't work without its controller, so it is dropped here and the child's
            // other gears are still read.
            if (controller is null)
            {
                Log.Warning($"Gear '{g.Name}' of '{child.Name}' in '{owner.Name}': no controller '{Str(g.Value, "controller")}'.");
                continue;
            }

            GearBase gear;
            switch (g.Name)
            {
                case "display":
                    var display = new GearDisplay(child) { Controller = controller };
                    if (g.Value.TryGetProperty("pages", out var shown) && shown.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var p in shown.EnumerateArray())
                        {
                            // Entries may be ids, names or index numbers; they are stored as page
                            // ids. One that matches no page is left out.
                            if (PageId(controller, p) is { } id)
                            {
                                display.Pages.Add(id);
                            }
                        }
                    }

                    child.GearDisplay = display;
                    gear = display;
                    break;
                case "xy":
                    var xy = new GearXY(child) { Controller = controller };
                    foreach (var (id, value) in PageValues(controller, g.Value))
                    {
                        // A single number counts for both axes, so 5 gives (5, 5). A page with no
                        // usable number gets no value.
                        if (Vec(value) is { } v)
                        {
                            xy.SetValue(id, v);
                        }
                    }

                    child.GearXY = xy;
                    gear = xy;
                    break;
                case "size":
                    var size = new GearSize(child) { Controller = controller };
                    foreach (var (id, value) in PageValues(controller, g.Value))
                    {
                        var numbers = Numbers(value);
                        // Width and height are required; the third and fourth numbers default to
                        // 1. [200, 100] is stored as (200, 100, 1, 1), and a single number is
                        // ignored.
                        if (numbers.Count >= 2)
                        {
                            size.SetValue(id, new Vector4(numbers[0], numbers[1], numbers.Count > 2 ? numbers[2] : 1f, numbers.Count > 3 ? numbers[3] : 1f));
                        }
                    }

                    child.GearSize = size;
                    gear = size;
                    break;
                case "look":
                    var look = new GearLook(child) { Controller = controller };
                    foreach (var (id, value) in PageValues(controller, g.Value))
                    {
                        // A field missing for a page takes the child's value at this moment, which
                        // BuildChild read from the JSON. With alpha 0.5 on the child, a page that
                        // states just a rotation also keeps alpha 0.5.
                        look.SetValue(id, new LookValue(
                            Num(value, "alpha", child.Alpha),
                            Num(value, "rotation", child.Rotation),
                            Bool(value, "grayed", child.Grayed),
                            Bool(value, "touchable", child.Touchable)));
                    }

                    child.GearLook = look;
                    gear = look;
                    break;
                default:
                    Log.Warning($"Unknown gear '{g.Name}' on '{child.Name}'; skipped.");
                    // Continues the loop over the gears, not just the switch, so the shared
                    // settings below are reached only with a gear assigned.
                    continue;
            }

            gear.Tween = Bool(g.Value, "tween", false);
            gear.TweenDuration = Num(g.Value, "duration", 0.3f);
            gear.TweenDelay = Num(g.Value, "delay", 0f);
            gear.Ease = Easing.Parse(Str(g.Value, "ease"), Ease.OutQuad);
        }
    }

    /// <summary>A page named by id or by name (numbers are indexes).</summary>
    private static string? PageId(Controller controller, JsonElement page)
    {
        // An index outside the page list gives null, not an exception, and callers skip that
        // entry.
        if (page.ValueKind == JsonValueKind.Number)
        {
            var index = page.GetInt32();
            return index >= 0 && index < controller.PageCount ? controller.GetPageId(index) : null;
        }

        var key = page.GetString();
        if (key is null)
        {
            return null;
        }

        for (var i = 0; i < controller.PageCount; i++)
        {
            // Id and name are tested together page by page, so the earlier page wins. If page 0 is
            // named "1" and page 1 has the id "1", the key "1" finds page 0.
            if (controller.GetPageId(i) == key || controller.GetPageName(i) == key)
            {
                return controller.GetPageId(i);
            }
        }

        return null;
    }

    /// <summary>
    /// Pairs each entry of the gear's "pages" object with the id of the page it names, by the same
    /// id-or-name match as PageId. Keys of a JSON object are strings, so "0" is compared as text
    /// and not taken as an index. It runs lazily: the warnings appear while the caller loops.
    /// </summary>
    private static IEnumerable<(string Id, JsonElement Value)> PageValues(Controller controller, JsonElement gear)
    {
        if (!gear.TryGetProperty("pages", out var pages) || pages.ValueKind != JsonValueKind.Object)
        {
            yield break;
        }

        foreach (var p in pages.EnumerateObject())
        {
            string? id = null;
            for (var i = 0; i < controller.PageCount && id is null; i++)
            {
                if (controller.GetPageId(i) == p.Name || controller.GetPageName(i) == p.Name)
                {
                    id = controller.GetPageId(i);
                }
            }

            if (id is not null)
            {
                yield return (id, p.Value);
            }
            else
            {
                Log.Warning($"Gear page '{p.Name}' is not a page of controller '{controller.Name}'.");
            }
        }
    }

    private static Transition BuildTransition(JsonElement t, GComponent owner)
    {
        // The default name uses the count before this transition is added, so the first one is
        // "t0" if unnamed. "times" matters only together with "autoPlay"; without it the stored
        // count is 0 and BuildInner won't start the transition.
        var transition = new Transition(owner, Str(t, "name") ?? "t" + owner.Transitions.Count)
        {
            IgnoreEngineTimeScale = Bool(t, "ignoreTimeScale", true),
            AutoPlayTimes = Bool(t, "autoPlay", false) ? (int)Num(t, "times", 1) : 0,
        };
        // A transition without steps is still returned, so it can be found by name; playing it
        // completes at once when there is no delay.
        if (!t.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
        {
            return transition;
        }

        foreach (var i in items.EnumerateArray())
        {
            var action = Str(i, "type") switch
            {
                "xy" => TransitionAction.XY,
                "size" => TransitionAction.Size,
                "scale" => TransitionAction.Scale,
                "alpha" => TransitionAction.Alpha,
                "rotation" => TransitionAction.Rotation,
                "visible" => TransitionAction.Visible,
                "sound" => TransitionAction.Sound,
                "controller" => TransitionAction.Controller,
                "animation" => TransitionAction.Animation,
                var other => Unknown(other),
            };
            if (action is null)
            {
                continue;
            }

            // A missing "from" stays null, and the step then starts from the target's current
            // value. A missing "to" puts the volume, 1 by default, into X: a sound step reads X as
            // its volume, and visible and animation steps treat anything above 0.5 as on. "to":
            // false becomes 0 and switches them off.
            transition.AddItem(new TransitionItem
            {
                Action = action.Value,
                Time = Num(i, "time", 0),
                Duration = Num(i, "duration", 0),
                TargetName = Str(i, "target") ?? "",
                From = i.TryGetProperty("from", out var from) ? Vec4(from) : null,
                To = i.TryGetProperty("to", out var to) ? Vec4(to) : new Vector4(Num(i, "volume", 1f), 0, 0, 0),
                Ease = Easing.Parse(Str(i, "ease"), Ease.OutQuad),
                Text = Str(i, "value"),
            });
        }

        return transition;

        // Logs and returns null, so the switch can handle an unknown or missing type in one arm
        // and the loop can skip that step.
        static TransitionAction? Unknown(string? type)
        {
            Log.Warning($"Unknown transition step '{type}'; skipped.");
            return null;
        }
    }

    // ----- tolerant JSON reading: a wrong type reads as the default -----

    internal static string? Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// The finite check matters because a number too large for a float, such as 1e50, can be read
    /// as infinity; it gives the fallback instead of reaching the layout.
    /// </summary>
    internal static float Num(JsonElement e, string name, float fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f) ? f : fallback;

    /// <summary>
    /// Just the JSON literals true and false count; 1 or "true" gives the fallback.
    /// </summary>
    internal static bool Bool(JsonElement e, string name, bool fallback) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    private static Vector2? Vec(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) ? Vec(v) : null;

    /// <summary>
    /// One number fills both components, so a scale of 2 means (2, 2). Further numbers after the
    /// second are ignored, and null tells the caller to keep its default.
    /// </summary>
    private static Vector2? Vec(JsonElement v)
    {
        var n = Numbers(v);
        return n.Count >= 2 ? new Vector2(n[0], n[1]) : n.Count == 1 ? new Vector2(n[0]) : null;
    }

    /// <summary>
    /// Missing numbers become 0 and, unlike in Vec, a single one isn't repeated: 0.5 gives (0.5, 0,
    /// 0, 0). That suits alpha or rotation steps, which read X alone; position, size and scale
    /// steps need two numbers.
    /// </summary>
    private static Vector4 Vec4(JsonElement v)
    {
        var n = Numbers(v);
        return new Vector4(n.Count > 0 ? n[0] : 0, n.Count > 1 ? n[1] : 0, n.Count > 2 ? n[2] : 0, n.Count > 3 ? n[3] : 0);
    }

    /// <summary>
    /// Common base of the vector readers. Booleans count as 1 and 0, which lets a visible step
    /// write true or false. Unusable array entries are left out and later ones move up, so [1, "x",
    /// 3] gives 1 and 3. Strings, objects and null give an empty list.
    /// </summary>
    private static List<float> Numbers(JsonElement v)
    {
        var list = new List<float>(4);
        switch (v.ValueKind)
        {
            case JsonValueKind.Number:
                list.Add(v.GetSingle());
                break;
            case JsonValueKind.True:
                list.Add(1);
                break;
            case JsonValueKind.False:
                list.Add(0);
                break;
            case JsonValueKind.Array:
                foreach (var x in v.EnumerateArray())
                {
                    if (x.ValueKind == JsonValueKind.Number && x.TryGetSingle(out var f) && float.IsFinite(f))
                    {
                        list.Add(f);
                    }
                }

                break;
        }

        return list;
    }

    /// <summary>
    /// The fallback comes from the caller because the defaults differ: loaders centre their
    /// content, while texts start at the left and, through ParseVAlign, at the top.
    /// </summary>
    private static AlignType ParseAlign(string? s, AlignType fallback) => s switch
    {
        "left" => AlignType.Left,
        "center" => AlignType.Center,
        "right" => AlignType.Right,
        _ => fallback,
    };

    private static VertAlignType ParseVAlign(string? s, VertAlignType fallback) => s switch
    {
        "top" => VertAlignType.Top,
        "middle" => VertAlignType.Middle,
        "bottom" => VertAlignType.Bottom,
        _ => fallback,
    };
}
