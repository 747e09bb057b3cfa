using CityDrive.Engine;

namespace CityDrive.Game.Traffic;

/// <summary>
/// Finds circles of bots waiting for each other (A's stopper is B, B's is C, ..., back to A) and breaks each by a
/// fixed rule: the bot of the circle that has stood longest (on a tie, the first in the spawner's list) may drive
/// on past the bot it waits for for a few seconds. A circle can then never last.
/// </summary>
public sealed class Gridlock
{
    /// <summary>Every bot of a circle must have stood this long before it counts, seconds (bots that brake for each other in passing do not).</summary>
    public const float Settle = 2f;
    /// <summary>How long the chosen bot may drive past the one it waited for, seconds.</summary>
    public const float GoFor = 4f;

    private readonly GameObject[] _bots;
    private readonly bot_AI?[] _ai;
    private readonly Dictionary<GameObject, int> _index = new();
    private readonly int[] _next, _seen;
    private int _walk;

    public Gridlock(GameObject[] bots)
    {
        _bots = bots;
        _ai = bots.Select(b => b.GetComponent<bot_AI>()).ToArray();
        for (int k = 0; k < bots.Length; k++) _index[bots[k]] = k;
        _next = new int[bots.Length];
        _seen = new int[bots.Length];
    }

    /// <summary>The bot that bot k waits for, or -1 (no bot, or not settled).</summary>
    private int Next(int k)
    {
        var ai = _ai[k];
        if (ai == null || !_bots[k].activeInHierarchy || ai.stood < Settle || ai.stopper == null) return -1;
        return _index.TryGetValue(ai.stopper, out int j) ? j : -1;
    }

    /// <summary>Breaks every circle there is now; returns how many it broke.</summary>
    public int Break()
    {
        int n = _bots.Length, broken = 0;
        for (int k = 0; k < n; k++) { _next[k] = Next(k); _seen[k] = 0; }
        for (int start = 0; start < n; start++)
        {
            if (_seen[start] != 0) continue;
            _walk++;
            int k = start;
            // Walk the chain, marking it with this walk's number, until it ends or meets a bot already walked.
            while (k >= 0 && _seen[k] == 0) { _seen[k] = _walk; k = _next[k]; }
            if (k < 0 || _seen[k] != _walk) continue;
            if (BreakAt(k)) broken++;
        }
        return broken;
    }

    /// <summary>The circle through bot <paramref name="first"/>: lets its longest-standing bot go, unless one already may.</summary>
    private bool BreakAt(int first)
    {
        int best = first, k = first;
        do
        {
            if (_ai[k]!.goPast != null) return false;
            if (_ai[k]!.stood > _ai[best]!.stood || (_ai[k]!.stood == _ai[best]!.stood && k < best)) best = k;
            k = _next[k];
        } while (k != first);
        var ai = _ai[best]!;
        ai.goPast = ai.stopper;
        ai.yieldTime = GoFor;
        return true;
    }
}
