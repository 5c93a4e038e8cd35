using Varn.Engine.UI;

namespace Varn;

/// <summary>Finding children of UI components by name and path, and wiring buttons; a wrong name is a log line and null.</summary>
public static class FGUIExt
{
    /// <summary>The named child as a component, or null with an error line.</summary>
    public static GComponent? GetChild(GComponent? component, string name)
    {
        if (component?.GetChild(name) is GComponent child)
        {
            return child;
        }

        UiLog.Error("找不到该对象：" + name + ", 请检查名称！");
        return null;
    }

    /// <summary>
    /// Follows a slash-separated path of child names; every step but the last must be a component.
    /// A missing step or a middle step that is not a component logs the path and gives null; a last
    /// element of another type gives null without a line.
    /// </summary>
    public static T? GetComponet<T>(GComponent? component, string path) where T : GObject
    {
        if (component is null || string.IsNullOrEmpty(path))
        {
            UiLog.Error(path + " 找不到该组件！请检查路径！");
            return null;
        }

        var current = component;
        var parts = path.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            var child = current.GetChild(parts[i]);
            if (child is null)
            {
                UiLog.Error(path + " 找不到该组件！请检查路径！");
                return null;
            }

            if (i == parts.Length - 1)
            {
                return child as T;
            }

            if (child is not GComponent next)
            {
                UiLog.Error(path + " 找不到该组件！请检查路径！");
                return null;
            }

            current = next;
        }

        return null;
    }

    public static GButton? AddButtonListener(GComponent? component, string path, Action onClick)
    {
        var button = GetComponet<GButton>(component, path);
        button?.OnClick.Add(onClick);
        return button;
    }

    public static GButton? AddButtonListener(GComponent? component, string path, Action<EventContext> onClick)
    {
        var button = GetComponet<GButton>(component, path);
        button?.OnClick.Add(onClick);
        return button;
    }

    /// <summary>The component itself as a button.</summary>
    public static GButton? AddButtonListener(GComponent? component, Action onClick)
    {
        var button = component as GButton;
        button?.OnClick.Add(onClick);
        return button;
    }

    public static GButton? AddButtonListener(GComponent? component, Action<EventContext> onClick)
    {
        var button = component as GButton;
        button?.OnClick.Add(onClick);
        return button;
    }

    /// <summary>Puts the object at once where its position gear wants it on page <paramref name="index"/> (no tween).</summary>
    public static void SetPos(GObject? gObject, int index)
    {
        var gear = gObject?.GearXY;
        if (gear?.Controller is not { } controller)
        {
            return;
        }

        var tween = gear.Tween;
        gear.Tween = false;
        try
        {
            if (controller.SelectedIndex == index)
            {
                gear.Apply();
            }
            else
            {
                controller.SelectedIndex = index;
            }
        }
        finally
        {
            gear.Tween = tween;
        }
    }
}
