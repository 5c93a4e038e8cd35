namespace Varn.Engine.UI;

/// <summary>
/// Named pages of a component; the selected page drives the gears of the component's children.
/// Pages are addressed by index, by name or by id.
/// </summary>
public sealed class Controller
{
    private readonly List<string> m_PageIds = [];
    private readonly List<string> m_PageNames = [];
    private int m_Selected = -1;
    private EventListener? m_OnChanged;

    public Controller(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public GComponent? Owner { get; internal set; }

    public int PageCount => m_PageIds.Count;

    public int PreviousIndex { get; private set; } = -1;

    /// <summary>Raised after the page changed (not when set to the page it is on).</summary>
    public EventListener OnChanged => m_OnChanged ??= new EventListener(null, "onChanged");

    public void AddPage(string name, string? id = null)
    {
        m_PageIds.Add(id ?? m_PageIds.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        m_PageNames.Add(name);
        if (m_Selected < 0)
        {
            m_Selected = 0;
        }
    }

    public int SelectedIndex
    {
        get => m_Selected;
        set
        {
            if (value < 0 || value >= m_PageIds.Count)
            {
                Log.Warning($"Controller '{Name}' has no page {value} ({m_PageIds.Count} pages).");
                return;
            }

            if (value == m_Selected)
            {
                return;
            }

            PreviousIndex = m_Selected;
            m_Selected = value;
            Owner?.ApplyControllerToChildren(this);
            m_OnChanged?.Call(this);
        }
    }

    /// <summary>The selected page's name; setting a name that does not exist logs and keeps the page.</summary>
    public string? SelectedPage
    {
        get => m_Selected >= 0 ? m_PageNames[m_Selected] : null;
        set
        {
            var index = value is null ? -1 : m_PageNames.IndexOf(value);
            if (index < 0)
            {
                Log.Warning($"Controller '{Name}' has no page named '{value}'.");
                return;
            }

            SelectedIndex = index;
        }
    }

    public string? SelectedPageId
    {
        get => m_Selected >= 0 ? m_PageIds[m_Selected] : null;
        set
        {
            var index = value is null ? -1 : m_PageIds.IndexOf(value);
            if (index < 0)
            {
                Log.Warning($"Controller '{Name}' has no page with id '{value}'.");
                return;
            }

            SelectedIndex = index;
        }
    }

    public string? PreviousPage => PreviousIndex >= 0 ? m_PageNames[PreviousIndex] : null;

    public string GetPageName(int index) => m_PageNames[index];

    public string GetPageId(int index) => m_PageIds[index];

    public int GetPageIndexById(string id) => m_PageIds.IndexOf(id);

    public bool HasPage(string name) => m_PageNames.Contains(name);
}
