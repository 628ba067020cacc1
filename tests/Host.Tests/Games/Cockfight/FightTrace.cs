using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Game.SaBong;
using Platform.Engine;

namespace Host.Tests.Games.Cockfight;

/// <summary>
/// A fight written down step by step: on every fixed step, the state changes since the last step,
/// the strikes (a fighter's hit points falling), both fighters' states, hit points and positions
/// rounded to 1e-4. <see cref="Hash"/> is the SHA-256 of that text, the fingerprint two runs of
/// one fight must share.
/// </summary>
internal sealed class FightTrace : IDisposable
{
    readonly EngineHost _host;
    readonly SaBongControl _director;
    readonly StringBuilder _text = new();
    readonly StringBuilder _pending = new();
    readonly int[] _hp = new int[2];
    int _step;

    public FightTrace(EngineHost host, SaBongControl director)
    {
        _host = host;
        _director = director;
        for (int slot = 0; slot < 2; slot++)
        {
            var cock = director.cocks[slot]!;
            int s = slot;
            cock.StateMachine!.BetweenSwitchStateCallBack = (from, to, _) => OnChange(s, from, to);
            _hp[slot] = cock.HP;
        }
        _host.FixedStepped += OnFixedStep;
    }

    /// <summary>Every strike: the fixed step it came on, the struck slot and the damage.</summary>
    public List<(int Step, int Struck, int Damage)> Strikes { get; } = new();

    /// <summary>Every state change: the step it came before, the slot and the new state.</summary>
    public List<(int Step, int Slot, CockControl.CockState To)> Changes { get; } = new();

    public string Text => _text.ToString();

    public string Hash => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(_text.ToString())));

    void OnChange(int slot, Game.SaBong.FSM.IState? from, Game.SaBong.FSM.IState to)
    {
        var next = (CockControl.CockState)to.StateID;
        Changes.Add((_step, slot, next));
        _pending.Append(CultureInfo.InvariantCulture, $" c{slot}:{(from is null ? -1 : (int)from.StateID)}>{to.StateID}");
    }

    void OnFixedStep(double seconds)
    {
        _step++;
        _text.Append(_step).Append(_pending);
        _pending.Clear();
        for (int slot = 0; slot < 2; slot++)
        {
            var cock = _director.cocks[slot]!;
            if (cock.HP != _hp[slot])
            {
                Strikes.Add((_step, slot, _hp[slot] - cock.HP));
                _text.Append(CultureInfo.InvariantCulture, $" hit{slot}:{_hp[slot] - cock.HP}");
                _hp[slot] = cock.HP;
            }
            var p = cock.Node.LocalPosition;
            _text.Append(CultureInfo.InvariantCulture, $" {cock.StateMachine!.CurrentID}/{cock.HP}/{Round(p.X)},{Round(p.Y)},{Round(p.Z)}");
        }
        _text.Append('\n');
    }

    static string Round(float v)
    {
        double r = Math.Round(v, 4, MidpointRounding.AwayFromZero);
        return (r == 0 ? 0 : r).ToString("F4", CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        _host.FixedStepped -= OnFixedStep;
        for (int slot = 0; slot < 2; slot++)
        {
            if (_director.cocks[slot]?.StateMachine is { } machine)
            {
                machine.BetweenSwitchStateCallBack = null;
            }
        }
    }
}
