/*
 * Keeps a reference count per package name on top of the engine's own package loading. The first
 * AddPackage loads the package and later ones only raise the count; RemovePackage lowers it and
 * unloads at zero if the entry allows that.
 */
using Varn.Engine.UI;

namespace Varn;

/// <summary>Counts the windows that use each UI package and unloads a package when the last one closes.</summary>
public static class FUIPackage
{
    public sealed class PackageInfo
    {
        public string packageName = "";
        public int refCount;
        public bool isDestroy;
    }

    private sealed class Packages
    {
        public Dictionary<string, PackageInfo> Infos { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Package name to its reference count (kept per world).</summary>
    public static Dictionary<string, PackageInfo> m_PackageInfoDic
    {
        get
        {
            var packages = InstanceRegistry.Get<Packages>();
            if (packages is null)
            {
                packages = new Packages();
                InstanceRegistry.Set(packages);
            }

            return packages.Infos;
        }
    }

    public static void AddPackage(string packageName, bool isDestory)
    {
        if (!m_PackageInfoDic.TryGetValue(packageName, out var info))
        {
            // The flag is fixed by the first caller; later calls do not change it.
            info = new PackageInfo { packageName = packageName, isDestroy = isDestory };
            m_PackageInfoDic[packageName] = info;
            if (UIPackage.AddPackage("FGUI/" + packageName) is null)
            {
                // The entry stays and is counted even after a failed load, so later calls do not
                // retry while it exists.
                UiLog.Error("UI package could not be loaded: " + packageName);
            }
        }

        info.refCount++;
    }

    public static void RemovePackage(string packageName)
    {
        if (!m_PackageInfoDic.TryGetValue(packageName, out var info))
        {
            return;
        }

        info.refCount--;
        // With two windows on one package the count goes 2, 1, 0, and only the second close
        // unloads it.
        if (info.refCount <= 0 && info.isDestroy)
        {
            m_PackageInfoDic.Remove(packageName);
            UIPackage.RemovePackage(packageName);
        }
    }

    /// <summary>
    /// Unloads regardless of counts and isDestroy; a later RemovePackage for a cleared name returns
    /// early.
    /// </summary>
    public static void RemoveAllPackage()
    {
        foreach (var name in m_PackageInfoDic.Keys)
        {
            UIPackage.RemovePackage(name);
        }

        m_PackageInfoDic.Clear();
    }
}
