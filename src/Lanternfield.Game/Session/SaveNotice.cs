namespace Lanternfield.Game.Session;

/// <summary>
/// What the window tells the player about saving: why progress cannot be saved, for as long as that lasts,
/// then for a few seconds that saving works again; and, from the start, that a damaged save was put aside
/// for a fresh one, so a game that opens with nothing saved never looks like progress silently gone. Fed
/// each frame from the store; builds its text only when the reason changes, so a notice that stays up
/// allocates nothing.
/// </summary>
public sealed class SaveNotice
{
    public const double SavedAgainSeconds = 4;
    public const string SavedAgainText = "Saving works again \u2014 your progress is saved.";
    /// <summary>Long enough to read on the title screen and into the first steps of play.</summary>
    public const double DamagedSeconds = 20;

    private string? _keptAside;
    private string? _damagedText;
    private double _damagedUntil = double.NegativeInfinity;

    private int _recoveries;
    private double _savedAgainUntil = double.NegativeInfinity;
    private string? _problem;
    private string? _problemText;

    /// <summary>The line to show, or null for none.</summary>
    public string? Text { get; private set; }

    /// <summary>True while the text is a warning rather than good news.</summary>
    public bool Alarm { get; private set; }

    /// <param name="problem">Why saving fails now (the store's words), or null while it works.</param>
    /// <param name="recoveries">How often saving has worked again so far.</param>
    /// <param name="now">Seconds on any steady clock.</param>
    /// <param name="keptAside">Where a damaged save was moved when the store opened, or null.</param>
    public void Update(string? problem, int recoveries, double now, string? keptAside = null)
    {
        if (keptAside is not null && !string.Equals(keptAside, _keptAside, StringComparison.Ordinal))
        {
            _keptAside = keptAside;
            _damagedText = DamagedText(keptAside);
            _damagedUntil = now + DamagedSeconds;
        }
        if (recoveries != _recoveries)
        {
            _recoveries = recoveries;
            _savedAgainUntil = now + SavedAgainSeconds;
        }
        if (problem is not null)
        {
            if (!string.Equals(problem, _problem, StringComparison.Ordinal))
            {
                _problem = problem;
                _problemText = "Progress cannot be saved: " + problem + ". The game keeps trying.";
            }
            Text = _problemText;
            Alarm = true;
            return;
        }
        _problem = null;
        if (now < _damagedUntil)
        {
            Text = _damagedText;
            Alarm = true;
            return;
        }
        Alarm = false;
        Text = now < _savedAgainUntil ? SavedAgainText : null;
    }

    /// <summary>The damage notice; names the kept file without its folder, which is the save folder.</summary>
    public static string DamagedText(string keptAside) =>
        "Your saved progress could not be read, so a new game has started. The damaged save is kept in the save folder as "
        + Path.GetFileName(keptAside) + ".";
}
