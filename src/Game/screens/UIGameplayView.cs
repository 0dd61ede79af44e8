// UIGameplayView: the HUD, a level label and an experience bar. Contract: it listens to one player's
// experience counter from that player's spawn to its despawn; every experience change refills the bar and
// every level-up rewrites the label, empties the bar, opens the upgrades popup (which pauses the game) and
// reports the level reached to analytics, in that order.
using System.Globalization;
using Engine.UI;
using Quillmere.Core;

namespace Quillmere.FrameworkUI.HyperCasual;

public sealed class UIGameplayView : UIBaseView
{
    public const string LevelPrefix = "LEVEL ";

    public UIManager? uiManager;
    public UIGameplayCanvas? uiGameplayCanvas;
    public CharacterFactory? characterFactory;
    public GameManager? gameManager;
    public RichText? levelTitle;
    public Image? levelProgress;

    public void Construct(CharacterFactory characterFactory, GameManager gameManager)
    {
        this.characterFactory = characterFactory;
        this.gameManager = gameManager;
        characterFactory.OnPlayerSpawned += CharacterFactory_OnPlayerSpawned;
        characterFactory.OnPlayerDespawn += CharacterFactory_OnPlayerDespawn;
        if (levelTitle is not null) levelTitle.text = LevelPrefix + "1";
        if (levelProgress is not null) levelProgress.fillAmount = 0f;
    }

    public override void Initialize(UIBaseCanvas uiCanvas)
    {
        base.Initialize(uiCanvas);
        uiManager = uiCanvas.BaseManager as UIManager;
        uiGameplayCanvas = uiCanvas as UIGameplayCanvas;
    }

    protected override void OnDisable()
    {
        // Only the spawn subscription goes: the despawn one must still release the current player's counter.
        if (characterFactory is not null) characterFactory.OnPlayerSpawned -= CharacterFactory_OnPlayerSpawned;
    }

    public void CharacterFactory_OnPlayerSpawned(object? sender, EventArgs e)
    {
        var playerLevel = (sender as CharacterFactory)?.Player?.PlayerLevel;
        if (playerLevel is null) return;
        playerLevel.OnExpChanged += PlayerLevel_OnExpChanged;
        playerLevel.OnLevelUp += PlayerLevel_OnLevelUp;
    }

    public void CharacterFactory_OnPlayerDespawn(object? sender, EventArgs e)
    {
        var playerLevel = (sender as CharacterFactory)?.Player?.PlayerLevel;
        if (playerLevel is null) return;
        playerLevel.OnExpChanged -= PlayerLevel_OnExpChanged;
        playerLevel.OnLevelUp -= PlayerLevel_OnLevelUp;
    }

    public void PlayerLevel_OnExpChanged(object? sender, EventArgs e)
    {
        if (sender is PlayerLevel playerLevel && levelProgress is not null) levelProgress.fillAmount = playerLevel.Progress;
    }

    public void PlayerLevel_OnLevelUp(object? sender, EventArgs e)
    {
        if (sender is not PlayerLevel playerLevel) return;
        var reached = playerLevel.Level + 1;
        if (levelTitle is not null) levelTitle.text = LevelPrefix + reached.ToString(CultureInfo.InvariantCulture);
        if (levelProgress is not null) levelProgress.fillAmount = playerLevel.Progress;
        uiGameplayCanvas?.ShowPlayerUpgradesPopup();
        Analytics.PlayerLevelUp(reached);
    }
}
