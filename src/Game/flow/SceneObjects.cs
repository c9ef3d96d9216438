using Ironshift.Engine.Core;

namespace Ironshift.Game.Flow;

/// <summary>Showing and hiding designer-set objects that a scene may leave empty.</summary>
internal static class SceneObjects
{
    public static void Show(GameObject? o) { if (o != null) o.SetActive(true); }

    public static void Hide(GameObject? o) { if (o != null) o.SetActive(false); }

    public static bool IsActive(GameObject? o) => o != null && o.ActiveInHierarchy;
}
