using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The older windows' drawing surface: a scene-object component that shows one UI component
/// (its view) in the legacy layer over the game's windows while its object is active, ordered by
/// <see cref="sortingOrder"/>. Its view comes from a UI package: a text asset of the resource
/// cache (setting "packageAsset") or a package of the game's UI folder (setting "package").
/// </summary>
public sealed class Canvas : Component, IBundleSettings
{
    public string packageName = "";
    public string componentName = "";
    public string? packageAsset;
    public Camera? worldCamera;
    private int m_SortingOrder;

    public GComponent? view { get; private set; }

    public int sortingOrder
    {
        get => m_SortingOrder;
        set
        {
            m_SortingOrder = value;
            LegacyLayer.Sort();
        }
    }

    public void ApplySettings(IReadOnlyDictionary<string, string> settings)
    {
        packageName = settings.GetValueOrDefault("package") ?? packageName;
        componentName = settings.GetValueOrDefault("component") ?? componentName;
        packageAsset = settings.GetValueOrDefault("packageAsset") ?? packageAsset;
        BuildView();
    }

    private void BuildView()
    {
        if (view is not null || packageName.Length == 0 || componentName.Length == 0)
        {
            return;
        }

        if (UIPackage.GetByName(packageName) is null)
        {
            if (packageAsset is not null)
            {
                var text = ResourceManager.Instance.LoadAsset<TextAsset>(packageAsset);
                if (text is not null)
                {
                    UIPackage.AddPackageFromText(packageName, text.Text);
                }
            }
            else
            {
                UIPackage.AddPackage("FGUI/" + packageName);
            }
        }

        view = UIPackage.CreateObject(packageName, componentName) as GComponent;
        if (view is null)
        {
            Log.Error($"Canvas {GameObject.Name}: the component {componentName} of {packageName} is missing.");
            return;
        }

        if (GameObject.ActiveInHierarchy && Enabled)
        {
            LegacyLayer.Show(this);
        }
    }

    protected override void OnEnable() => LegacyLayer.Show(this);

    protected override void OnDisable() => LegacyLayer.Hide(this);

    protected override void OnDestroy()
    {
        LegacyLayer.Hide(this);
        view?.Dispose();
        view = null;
        if (packageAsset is not null)
        {
            ResourceManager.Instance.UnloadAsset(packageAsset, true);
        }
    }
}

/// <summary>How a canvas fits the screen: 0 matches the design width, 1 the design height.</summary>
public sealed class CanvasScaler : Component, IBundleSettings
{
    public float matchWidthOrHeight;

    public void ApplySettings(IReadOnlyDictionary<string, string> settings)
    {
        if (settings.TryGetValue("match", out var text) && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var match))
        {
            matchWidthOrHeight = Math.Clamp(match, 0f, 1f);
        }
    }
}

/// <summary>
/// The layer of the UI root in which the canvases of the older windows are shown, above the
/// game's own windows, in the order of their sorting orders; also holds the stack's dim mask.
/// </summary>
internal static class LegacyLayer
{
    public const string LayerName = "LegacyUIRoot";
    private static readonly Comparison<Canvas> s_ByOrder = static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder);

    private sealed class State
    {
        public GComponent? Layer;
        public GGraph? Mask;
        public readonly List<Canvas> Shown = [];
    }

    private static State Current => InstanceRegistry.Get<State>() ?? Register();

    private static State Register()
    {
        var state = new State();
        InstanceRegistry.Set(state);
        return state;
    }

    private static GComponent Layer(State state)
    {
        if (state.Layer is null || state.Layer.IsDisposed)
        {
            var root = GRoot.Instance;
            var layer = new GComponent { Name = LayerName };
            layer.SetSize(root.Width, root.Height);
            layer.AddRelation(root, RelationType.Size);
            root.AddChild(layer);
            state.Layer = layer;
            state.Mask = null;
        }

        return state.Layer;
    }

    public static void SetMaskVisible(bool visible)
    {
        var state = Current;
        var layer = Layer(state);
        if (state.Mask is null || state.Mask.IsDisposed)
        {
            var mask = new GGraph { Name = "Mask" };
            mask.SetSize(layer.Width, layer.Height);
            mask.AddRelation(layer, RelationType.Size);
            mask.DrawRect(layer.Width, layer.Height, 0, UIColor.Clear, new UIColor(0, 0, 0, 153));
            layer.AddChildAt(mask, 0);
            state.Mask = mask;
        }

        state.Mask.Visible = visible;
    }

    public static bool IsMaskVisible => Current.Mask is { IsDisposed: false, Visible: true };

    public static void Show(Canvas canvas)
    {
        if (canvas.view is null)
        {
            return;
        }

        var state = Current;
        if (!state.Shown.Contains(canvas))
        {
            state.Shown.Add(canvas);
        }

        var layer = Layer(state);
        if (canvas.view.Parent != layer)
        {
            canvas.view.SetSize(layer.Width, layer.Height);
            layer.AddChild(canvas.view);
        }

        Sort();
    }

    public static void Hide(Canvas canvas)
    {
        var state = InstanceRegistry.Get<State>();
        if (state is null)
        {
            return;
        }

        state.Shown.Remove(canvas);
        canvas.view?.RemoveFromParent();
    }

    /// <summary>Orders the shown canvases above the mask, which dims the game's windows beneath them.</summary>
    public static void Sort()
    {
        var state = InstanceRegistry.Get<State>();
        if (state?.Layer is null || state.Layer.IsDisposed)
        {
            return;
        }

        state.Shown.Sort(s_ByOrder);
        var index = state.Mask is { IsDisposed: false } ? 1 : 0;
        foreach (var canvas in state.Shown)
        {
            if (canvas.view?.Parent == state.Layer)
            {
                state.Layer.SetChildIndex(canvas.view, index++);
            }
        }
    }
}
