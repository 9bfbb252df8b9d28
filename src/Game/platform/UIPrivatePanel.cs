using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// The privacy consent panel: agreeing stores the do-not-ask-again toggle under "isNoMorePrivateQue" and closes the
/// panel; disagreeing closes the game; the privacy text opens on top of it.
/// </summary>
public sealed class UIPrivatePanel : Component
{
#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public Text? txtTitle1 { get; set; }

    public Text? txtTitle2 { get; set; }

    public Toggle? togQue { get; set; }

    public Button? btnAgree { get; set; }

    public Button? btnDisAgree { get; set; }

    public Button? btnOpenPrivateText { get; set; }
#pragma warning restore IDE1006

    public void OnAgreeClick()
    {
        PlayerPrefsManager.Instance.SetData("isNoMorePrivateQue", togQue is { IsOn: true } ? 1 : 0);
        GameObject.Destroy();
    }

    public void OnDisAgreeClick() => OVManager.ExitApplication();

    public void OnOpenPrivateTextClick() => OVManager.CreatePrivateTextPanel();

    // Without a "Name" in the advert document the panel keeps the texts it was made with.
    protected override void OnCreate()
    {
        var name = COSDataManager.Instance.GetADIDData("Name")?.ToString();
        if (name is null)
        {
            return;
        }

        if (txtTitle1 is not null)
        {
            txtTitle1.Content = "欢迎使用" + name + "！" + name + "非常重视您的隐私和个人信息保护。";
        }

        if (txtTitle2 is not null)
        {
            txtTitle2.Content = "您同意并接受全部条款后方可使用" + name;
        }
    }
}
