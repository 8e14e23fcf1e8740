using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using Text = Pelmora.Platform.UI.Text;

/// <summary>
/// A real-money menu item: its icon, name and value (<see cref="index"/>; -1 and -2 mark the breadcrumbs) and
/// the highlight behind it. A panel's items sit under an item whose index names the panel (1 and 2).
/// </summary>
public class Item : Component
{
    public const int FirstBreadcrumb = -1;
    public const int SecondBreadcrumb = -2;

    public Image? itemIcon;
    public GameObject? BackImage;
    public Text? itemName;
    public string myitemName = "";
    public int index;

    /// <summary>The name a breadcrumb made from this item shows.</summary>
    public string ShownName => itemName is not null ? itemName.Value : myitemName;

    public void EnableImage() => BackImage?.SetActive(true);

    public void DisableImage() => BackImage?.SetActive(false);
}
