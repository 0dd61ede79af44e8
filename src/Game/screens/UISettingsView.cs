// UISettingsView: the settings popup: a sound switch with its icon, the terms and privacy pages of the
// makers' site, and close. Contract: the icon always matches the flag when the popup is shown; the flag
// is the stored sound switch: while it is on, the world's audio is muted, and each press is remembered in
// the settings store. The popup does not pause the game.
using Engine.Audio;
using Engine.Rendering;
using Quillmere.Core;
using Engine.Services;
using Engine.UI;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UISettingsView : UIPopupView
{
    public const string TermsPath = "/terms/";
    public const string PrivacyPath = "/privacy/";

    public Image? soundImage;
    public Sprite? soundIconOn;
    public Sprite? soundIconOff;
    public bool isMute;
    public WebSite? webSite;
    public IWebPageOpener? webPageOpener;

    protected override void OnCreate() => isMute = SoundSetting.IsMuted;

    protected override void OnEnable() => UpdateSoundImage();

    public void ClickSoundButtonHandler()
    {
        isMute = !isMute;
        SoundSetting.Save(isMute);
        AudioListener.mute = isMute;
        UpdateSoundImage();
    }

    public void ClickTermsOfUseButtonHandler() => OpenPage(TermsPath);

    public void ClickPrivacyPolicyButtonHandler() => OpenPage(PrivacyPath);

    public void ClickHideSettingsButtonHandler() => Hide();

    void UpdateSoundImage()
    {
        if (soundImage is not null) soundImage.sprite = isMute ? soundIconOff : soundIconOn;
    }

    void OpenPage(string path)
    {
        if (webSite?.Address(path) is { } address) webPageOpener?.Open(address);
    }
}
