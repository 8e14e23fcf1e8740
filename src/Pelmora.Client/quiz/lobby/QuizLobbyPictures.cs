using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using static ShellLook;

/// <summary>The lobby's pictures in the plain look: the main card's intro banner and an upcoming card's picture.</summary>
internal static class QuizLobbyPictures
{
    public static readonly Color Frame = Color.FromBytes(24, 30, 62);

    /// <summary>The intro banner across the top of the main card; dark until its first frame arrives.</summary>
    public static GifPlayer Intro(Transform card)
    {
        var box = Box("IntroGif", card, 0, 0, 1000, 220, Frame);
        var image = box.GameObject.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var player = box.GameObject.AddComponent<GifPlayer>();
        player.Img = image;
        return player;
    }

    /// <summary>The still picture at the top of an upcoming card, loaded as the card is made.</summary>
    public static GifPrefabController CardPicture(Transform card, string? address)
    {
        var box = Box("CardPicture", card, 0, 10, 290, 100, Frame);
        var image = box.GameObject.GetComponent<Image>()!;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var controller = box.GameObject.AddComponent<GifPrefabController>();
        controller.gifImg = image;
        controller.GetImageFileFromUrl(address);
        return controller;
    }
}
