using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Draws numeric codes once per game and remembers them under their keys, so that a lock and the note that
/// shows its code agree. The table is kept in the save store under "Codes info".
public class CodesGenerator : Behaviour
{
    public static string saveKey = "Codes info";

    [Transient] public Dictionary<string, string> codes = new(StringComparer.Ordinal);
    System.Action? m_Save, m_Load;

    protected override void OnStart()
    {
        // Stored on the save broadcast itself, so the file written right after holds the codes; read on the load
        // broadcast (resuming from the menu) as well as on a level reload.
        EventManager.Instance.OnSaveGame += m_Save ??= OnSave;
        EventManager.Instance.OnLoadGame += m_Load ??= OnLoad;
        EventManager.Instance.OnLevelReloadEnd += m_Load;
        OnLoad();
    }

    protected override void OnDestroyed()
    {
        if (m_Save is not null) EventManager.Instance.OnSaveGame -= m_Save;
        if (m_Load is not null)
        {
            EventManager.Instance.OnLoadGame -= m_Load;
            EventManager.Instance.OnLevelReloadEnd -= m_Load;
        }
    }

    /// The key's code; a new one of length digits 0 to 9 the first time (empty for a length of 0 or less).
    public string GetNumericCode(string key, int length)
    {
        key ??= "";
        if (codes.TryGetValue(key, out var known)) return known;
        var digits = new char[Math.Max(0, length)];
        for (int i = 0; i < digits.Length; i++) digits[i] = (char)('0' + zu_MathUtility.Source.Next(0, 10));
        var code = new string(digits);
        codes[key] = code;
        return code;
    }

    public void OnSave() => PlayerSaveManager.AddSave(saveKey, codes);

    /// Takes the stored table when the store holds one; a value of the wrong kind is one error line and a fresh
    /// table (absent codes are left out, to be drawn again).
    public void OnLoad()
    {
        if (!PlayerSaveManager.HasKey(saveKey)) return;
        codes = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!PlayerSaveManager.TryLoad(saveKey, nameof(CodesGenerator), out Dictionary<string, string> table)) return;
        foreach (var (name, code) in table)
            if (code is not null) codes[name] = code;
        PlayerSaveManager.AddSave(saveKey, codes);
    }
}
