using StreetChase.Engine;

namespace StreetChase.Game;

public partial class HuaweiManager
{
    /// <summary>Switches off the direct children of the object with one of the names, where they exist and are on.</summary>
    public static void HideBtn(SceneObject? gObject, string[] hideBtnName)
    {
        if (gObject == null) return;
        foreach (var child in gObject.Transform.Children)
            if (child.Object.ActiveSelf && Array.IndexOf(hideBtnName, child.Object.Name) >= 0) child.Object.SetActive(false);
    }
}
