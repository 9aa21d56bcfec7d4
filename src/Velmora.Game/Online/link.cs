namespace Velmora.Game.Online;

/// <summary>Opens the studio's pages on its two social networks, or any link; the browser takes web addresses only.</summary>
public sealed class link(GameWorld world) : Controller(world)
{
    public static link links = null!;

    public void OpenSocialPage() => openLink(Platform.Config.SocialPageUrl);

    public void OpenSecondSocialPage() => openLink(Platform.Config.SecondSocialPageUrl);

    public void openLink(string address)
    {
        Platform.Http.OpenUrl(address);
        Log("is this working?");
    }
}
