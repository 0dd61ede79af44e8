// UIGameplayCanvas: the canvas of the HUD and the upgrades popup. Showing it shows only the HUD; hiding it
// hides every view, the popup included. It pauses the game while the popup is open.
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIGameplayCanvas : UIBaseCanvas
{
    public UIBaseView? mainView;
    public UIPlayerUpgradesPopup? playerUpgradesPopup;
    public DataStorer? dataStorer;
    public GameManager? gameManager;
    public CharacterFactory? characterFactory;

    public void Construct(DataStorer dataStorer, GameManager gameManager, CharacterFactory characterFactory)
    {
        this.dataStorer = dataStorer;
        this.gameManager = gameManager;
        this.characterFactory = characterFactory;
    }

    public override void Show() => mainView?.Show();

    public void ShowPlayerUpgradesPopup()
    {
        gameManager?.SetPause(true);
        var upgrades = characterFactory?.Player?.PlayerUpgrades;
        if (upgrades is not null) playerUpgradesPopup?.Show(upgrades);
    }

    public void HidePlayerUpgradesPopup()
    {
        gameManager?.SetPause(false);
        playerUpgradesPopup?.Hide();
    }
}
