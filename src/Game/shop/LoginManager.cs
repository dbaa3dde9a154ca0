using System.Numerics;
using StreetChase.Engine;

namespace StreetChase.Game;

/// <summary>
/// The login screen of the "Loading" scene: a tap on its button asks the publisher's layer for a
/// login; its "1" fills the loading bar, which loads the game. Once logged in, later starts log in
/// at once (the plain setting "AutoLogin").
/// </summary>
public class LoginManager : Behaviour
{
    /// <summary>The plain setting (outside the scrambled store) that remembers a login.</summary>
    public const string AutoLoginKey = "AutoLogin";
    /// <summary>Degrees a second the spinner turns while a login is on its way.</summary>
    public const float SpinnerDegreesPerSecond = 500f;
    public const string NoticeText = "Play in moderation: rest your eyes and take a break every hour. Online play needs an internet connection.";

    /// <summary>The live login screen, or none.</summary>
    public static LoginManager? instance;

    public Button? loginBtn;
    public SceneObject? loading;
    public Text? info;
    public LoadingScreen? loadingScreen;

    internal static void ResetStatics() => instance = null;

    protected override void OnCreate()
    {
        instance = this;
        loginBtn = Transform.Find("LoginBtn")?.Object.GetComponent<Button>();
        loading = Transform.Find("Spinner")?.Object;
        info = Transform.Find("Notice")?.Object.GetComponent<Text>();
        loadingScreen = Transform.Find("LoadingBar")?.Object.GetComponent<LoadingScreen>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnStart()
    {
        if (info != null) info.Content = NoticeText;
        loginBtn?.AddListener(OnClickLogin);
        if (World.Settings.GetInt(AutoLoginKey, 0) == 1) OnClickLogin();
        else
        {
            loading?.SetActive(false);
            loginBtn?.Object.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        if (loading is { ActiveInHierarchy: true })
            loading.Transform.Rotate(new Vector3(0, 0, -SpinnerDegreesPerSecond * World.Clock.DeltaTime));
    }

    /// <summary>Hands the publisher's login reply to the live login screen; nothing without one.</summary>
    public static void LoginCallback(string ret)
    {
        if (instance == null)
        {
            HostReport.Line("publisher", $"ignored OnLoginFinish \"{Quoted.Cut(ret)}\"");
            return;
        }
        instance.OnLoginFinsih(ret);
    }

    public void OnClickLogin()
    {
        loginBtn?.Object.SetActive(false);
        loading?.SetActive(true);
        if (!LunotekAdapter.TryCallJavaFunc("Login", Array.Empty<object>())) OnLoginFinsih("");
    }

    /// <summary>The login result: "1" exactly logs in, anything else shows the button again.</summary>
    public void OnLoginFinsih(string? ret)
    {
        loading?.SetActive(false);
        if (ret != "1")
        {
            loginBtn?.Object.SetActive(true);
            return;
        }
        World.Settings.SetInt(AutoLoginKey, 1);
        World.Settings.Save();
        if (loadingScreen != null) loadingScreen.Enabled = true;
    }
}

/// <summary>The loading bar a login fills: the game scene loads once it is four fifths full.</summary>
public class LoadingScreen : Behaviour
{
    public const float SwitchAt = 0.8f;

    public float tempVal;
    public bool canSwitch;
    Image? empty, fill;

    protected override void OnCreate()
    {
        empty = Transform.Find("Empty")?.Object.GetComponent<Image>();
        fill = Transform.Find("Fill")?.Object.GetComponent<Image>();
    }

    protected override void OnStart()
    {
        empty?.Object.SetActive(true);
        fill?.Object.SetActive(true);
        tempVal = 0;
        canSwitch = true;
        if (fill != null) fill.FillAmount = 0;
    }

    protected override void OnFrame()
    {
        if (tempVal < 1) tempVal = Math.Min(1f, tempVal + World.Clock.DeltaTime / 2f);
        if (fill != null) fill.FillAmount = tempVal;
        if (canSwitch && tempVal >= SwitchAt)
        {
            canSwitch = false;
            World.LoadSceneAsync(1);
        }
    }
}
