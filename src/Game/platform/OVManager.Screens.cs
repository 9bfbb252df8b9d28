using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

// The OPPO/VIVO screens: the loading notice, the privacy panels and the privacy and vibration buttons, each a copy
// of a packaged interface template put on the scene's "Canvas". Without a "Canvas" nothing is shown.
public sealed partial class OVManager
{
    public const string CanvasName = "Canvas";

    /// <summary>The rights-holder and registration text of the loading notice.</summary>
    public static string LoadingNoticeText(string rznumber) =>
        "著作权人：" + GameSettings.Current.RightsHolder + "\n" + "登记号：" + rznumber;

    /// <summary>Puts the loading notice (image, registration text, title) on "Canvas", with <paramref name="rznumber"/> as the registration number.</summary>
    public static void PushLoadingUI(string rznumber)
    {
        var canvas = GameObject.Find(CanvasName);
        if (canvas is null)
        {
            return;
        }

        var image = Copy(OVPrefabs.ImgYeadQue);
        var registration = Copy(OVPrefabs.TxtRZ);
        var title = Copy(OVPrefabs.TxtTitle);
        Place(image, canvas, new Vector2(110, -100), new Vector3(1.2f, 1.2f, 1));
        Place(registration, canvas, new Vector2(0, -145), Vector3.One);
        Place(title, canvas, new Vector2(0, -60), Vector3.One);
        if (registration?.GetComponent<Text>() is { } text)
        {
            text.Content = LoadingNoticeText(rznumber);
        }
    }

    public static void CreatePirvatePanel() => Fill(Copy(OVPrefabs.PrivatePanel));

    public static void CreatePrivateTextPanel() => Fill(Copy(OVPrefabs.PrivateTextPanel));

    public static void CreateBtnPrivate() => Place(Copy(OVPrefabs.BtnPrivate), GameObject.Find(CanvasName), new Vector2(100, -30), Vector3.One);

    /// <summary>The vibration switch, only where this host's version can vibrate: a switch that changes nothing is not offered.</summary>
    public static void CreateBtnVib()
    {
        if (GameObject.Find(CanvasName) is null)
        {
            return;
        }

        if (!Supports("Vibration"))
        {
            Log.Info($"OVManager: this host's version {Host.PlatformVersion} cannot vibrate; the vibration switch is not shown");
            return;
        }

        Place(Copy(OVPrefabs.BtnVib), GameObject.Find(CanvasName), new Vector2(100, -80), Vector3.One);
    }

    // One new copy of a packaged template, or nothing (with a warning) when the build lacks it. Only made when
    // there is a canvas to put it on.
    private static GameObject? Copy(string path)
    {
        if (GameObject.Find(CanvasName) is null)
        {
            return null;
        }

        var template = World.Current.Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Warning($"OVManager: no interface template \"{path}\"; it is not shown");
            return null;
        }

        return template.InstantiateInPlace();
    }

    private static void Place(GameObject? copy, GameObject? canvas, Vector2 anchoredPosition, Vector3 scale)
    {
        if (copy is null || canvas is null)
        {
            return;
        }

        copy.Transform.SetParent(canvas.Transform, keepWorld: true);
        copy.Transform.LocalScale = scale;
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = anchoredPosition;
        }
    }

    // Both corner offsets zero on a stretched template: it covers the canvas.
    private static void Fill(GameObject? copy)
    {
        var canvas = GameObject.Find(CanvasName);
        if (copy is null || canvas is null)
        {
            return;
        }

        copy.Transform.SetParent(canvas.Transform, keepWorld: true);
        copy.Transform.LocalScale = Vector3.One;
        if (copy.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = Vector2.Zero;
        }
    }
}
