/*
 * Shows one full-screen panel at a time by hiding all of them and activating the one mapped to the
 * requested value. The start panel's button asks for the HUD through ChangeToPanel, while the game
 * flow's lost and won events, subscribed to in Start, lead to the other two.
 */
using CorvaneUtility;
using Lanternfield.Engine;
using Lanternfield.Game.Frame;

namespace Lanternfield.Game.Interface;

/// <summary>Switches between the four full-screen panels; the round's end shows win or lose.</summary>
public sealed class UiManager : LoggedComponent
{
    public enum PanelScreen
    {
        Start = 0,
        Hud = 1,
        Lose = 2,
        Win = 3,
    }

    public SceneObject hudPanel = null!;
    public SceneObject startPanel = null!;
    public SceneObject winPanel = null!;
    public SceneObject losePanel = null!;

    public SceneObject[] allPanels = [];

    private Map<PanelScreen, SceneObject> _panels = new();

    protected override void Awake() => BuildPanels();

    protected override void Start()
    {
        // Built again so that panel fields assigned after Awake are picked up.
        BuildPanels();
        if (!GameFlowService.Exists)
        {
            VantorinLogs.GameFlowMissing();
            return;
        }
        var events = GameFlowService.Instance!.gameEvents;
        events.OnPlayerLost += () => ChangeToPanel(PanelScreen.Lose);
        events.OnPlayerWon += () => ChangeToPanel(PanelScreen.Win);
    }

    /// <summary>Hides every panel, then shows the one for <paramref name="panelScreen"/>.</summary>
    public void ChangeToPanel(PanelScreen panelScreen)
    {
        for (int i = 0; i < allPanels.Length; i++) allPanels[i].SetActive(false);
        _panels.Forward[panelScreen].SetActive(true);
        ShowLog(nameof(ChangeToPanel), panelScreen);
    }

    public void UpdateHudCollectables() { }

    /// <summary>
    /// A new panel needs an entry in both collections: the array is what gets hidden, the map is
    /// what gets shown. The map is created anew because this runs twice with the same keys.
    /// </summary>
    private void BuildPanels()
    {
        allPanels = [startPanel, hudPanel, winPanel, losePanel];
        _panels = new Map<PanelScreen, SceneObject>();
        _panels.Add(PanelScreen.Start, startPanel);
        _panels.Add(PanelScreen.Hud, hudPanel);
        _panels.Add(PanelScreen.Lose, losePanel);
        _panels.Add(PanelScreen.Win, winPanel);
    }
}
