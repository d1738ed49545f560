using System.Globalization;
using System.Numerics;
using Lanternfield.Engine;
using Lanternfield.Engine.Persistence;
using Lanternfield.Engine.Pooling;
using Lanternfield.Engine.UI;
using Lanternfield.Game.Frame;
using Lanternfield.Game.Harvest;

namespace Lanternfield.Game.Tutorial;

/// <summary>
/// Leads a new player through the first play, one step at a time: shows the step's text and banner,
/// switches the step's objects on and off, puts the 3D arrow and the off-screen pointer on its target,
/// and saves each finished stage so a later game resumes at the first unfinished one.
/// Idle (disabled) until the round start calls <see cref="StartGame"/>.
/// </summary>
public sealed class TutorialStateMachine : Behaviour
{
    public const int StageCount = 5;
    public const string FinishedLog = "FINISHED";

    private static readonly string[] s_stageKeys = BuildStageKeys();

    public string[] m_StepTexts = [];
    public SceneObject?[] _bgImage = [];
    public UIText? m_StepLabel;
    public ObjectsToInteractWith?[] _objectsToInteractWith = [];
    public int _tutState;
    public Vector3 _offset;
    private TutorialBaseState? _tutorialCurrentState;
    public IndicatorPointer? _indicatorPointer;
    public TutorialStateFactory? tutorialStateFactory;
    public SceneObject? _wheatTarget;
    public SceneObject? _truckTarget;
    public SceneObject? _upgradeTarget;
    public SceneObject? _treeTarget;
    public WoodController? _woodController;
    public SceneObject? _woodPack;
    public SceneObject? _torchPlace;
    public SceneObject? _tree;
    public SceneObject? _changeWoodToTorchTarget;
    public SceneObject? _arrow;
    public SceneObject? _treePos;
    public SceneObject? _torchUpgradePlace;

    public UIText? M_StepLabel { get => m_StepLabel; set => m_StepLabel = value; }
    public int TutState { get => _tutState; set => _tutState = value; }
    public Vector3 Offset => _offset;
    public TutorialBaseState? TutorialCurrentState { get => _tutorialCurrentState; set => _tutorialCurrentState = value; }
    public IndicatorPointer? IndicatorPointer => _indicatorPointer;
    public TutorialStateFactory? TutrialStateFactory { get => tutorialStateFactory; set => tutorialStateFactory = value; }
    public SceneObject? WheatTarget => _wheatTarget;
    public SceneObject? TruckTarget => _truckTarget;
    public SceneObject? UpgradeTarget => _upgradeTarget;
    public SceneObject? TreeTarget => _treeTarget;
    public WoodController? WoodController { get => _woodController; set => _woodController = value; }
    public SceneObject? WoodPack => _woodPack;
    public SceneObject? TorchPlace => _torchPlace;
    public SceneObject? Tree { get => _tree; set => _tree = value; }
    public SceneObject? ChangeWoodToTorchTarget => _changeWoodToTorchTarget;
    public SceneObject? Arrow => _arrow;
    public SceneObject? TreePos => _treePos;
    public SceneObject? TorchUpgradePlace => _torchUpgradePlace;

    /// <summary>True from <see cref="StartGame"/> until <see cref="FnishTut"/>.</summary>
    public bool IsRunning => Enabled && _tutorialCurrentState is not null;

    /// <summary>The key under which stage <paramref name="stage"/> is marked done: "Tutorial" and the stage number.</summary>
    public static string StageKey(int stage) =>
        (uint)stage < (uint)s_stageKeys.Length ? s_stageKeys[stage] : PrefKeys.TUTORAL + stage.ToString(CultureInfo.InvariantCulture);

    public void StartGame()
    {
        Enabled = true;
        tutorialStateFactory = new TutorialStateFactory(this);
        _tutorialCurrentState = tutorialStateFactory.WheatState();
        _tutorialCurrentState.EnterState();
    }

    protected override void Update() => _tutorialCurrentState?.UpdateState();

    /// <summary>Switches on the enable half of list <paramref name="j"/>, then off its disable half.</summary>
    public void ControlObjectsActivation(int j)
    {
        var lists = _objectsToInteractWith;
        if ((uint)j >= (uint)lists.Length || lists[j] is not { } list)
        {
            Log.Error($"Tutorial: no objects list {j}");
            return;
        }
        SetAll(list._objectsToEnable, true);
        SetAll(list._objectsToDisable, false);
    }

    /// <summary>Marks stage <paramref name="stage"/> as done.</summary>
    public void Exit(int stage)
    {
        string key = StageKey(stage);
        if (SaveData.Exists) SaveData.Instance!.SaveValue(key, 1);
        else Prefs.SetInt(key, 1);
    }

    /// <summary>Done only when exactly 1 is stored; anything else, or nothing, is not done.</summary>
    public bool IsStageDone(int stage) => StageValue(stage) == 1;

    /// <summary>What is stored under the key of <paramref name="stage"/>, 0 when nothing is.</summary>
    public int StageValue(int stage)
    {
        string key = StageKey(stage);
        return SaveData.Exists ? SaveData.Instance!.GetValue(key) : Prefs.GetInt(key);
    }

    public void DeactiveAllBg()
    {
        var images = _bgImage;
        for (int i = 0; i < images.Length; i++) images[i]?.SetActive(false);
    }

    /// <summary>Ends the tutorial: hides its display, opens the whole farm, saves the stage and lets night come.</summary>
    public void FnishTut()
    {
        if (_arrow is not null) Pool.Despawn(_arrow);
        DeactiveAllBg();
        Banner(9)?.SetActive(false);
        m_StepLabel?.SceneObject.SetActive(false);
        ControlObjectsActivation(9);
        Exit(TutState);
        var cycle = GameFlowService.Exists ? GameFlowService.Instance!.DayNightController : null;
        if (cycle is not null) cycle.SceneObject.SetActive(true);
        else Log.Error("Tutorial: no day/night cycle in the registry; night will not come");
        _arrow?.SetActive(false);
        _indicatorPointer?.SceneObject.SetActive(false);
        Enabled = false;
    }

    /// <summary>Hides every banner, shows banner <paramref name="n"/> and puts text <paramref name="n"/> on the label.</summary>
    public void ShowText(int n)
    {
        DeactiveAllBg();
        Banner(n)?.SetActive(true);
        if (m_StepLabel is not null)
            m_StepLabel.Text = (uint)n < (uint)m_StepTexts.Length ? m_StepTexts[n] : "";
    }

    public void PlaceArrow(Vector3 position)
    {
        if (_arrow is not null) _arrow.Transform.Position = position;
    }

    /// <summary>
    /// Points the off-screen pointer at <paramref name="target"/>. While the tutorial runs the pointer is
    /// shown again for each new target: the tree keeper hides it whenever a tree falls.
    /// </summary>
    public void SetIndicatorTarget(SceneObject target)
    {
        var pointer = _indicatorPointer;
        if (pointer is null) return;
        pointer.target = target;
        if (Enabled && !pointer.SceneObject.ActiveSelf) pointer.SceneObject.SetActive(true);
    }

    public void SetBanner(int n, bool active) => Banner(n)?.SetActive(active);

    private SceneObject? Banner(int n) => (uint)n < (uint)_bgImage.Length ? _bgImage[n] : null;

    private static void SetAll(SceneObject?[]? objects, bool active)
    {
        if (objects is null) return;
        for (int i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }

    private static string[] BuildStageKeys()
    {
        var keys = new string[StageCount];
        for (int i = 0; i < keys.Length; i++) keys[i] = PrefKeys.TUTORAL + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
