using System.Drawing;
using System.Numerics;
using Sinkhole.Engine;

namespace Sinkhole.Game.Autoplay;

/// <summary>
/// The bot on the privacy screen: it reads for a moment, flips the personalised-ads switch by a seeded choice,
/// then taps Done, all by taps on the drawn switch and button. When taps stop reaching the screen it closes it
/// itself and says so, rather than hang.
/// </summary>
public sealed class PrivacyBrain : IAutoplayBrain
{
    /// <summary>Share of visits on which the bot flips the switch.</summary>
    public float flipChance = 0.5f;
    const int ReadFrames = 40, GiveUpTaps = 5;

    bool _visiting, _switchDone;
    int _frames, _doneTaps;

    /// <inheritdoc />
    public bool Act(AutoplayBot bot, GameLoop loop)
    {
        var privacy = loop.Services.Find<PrivacyService>();
        if (privacy is not { IsSettingsOpen: true }) { _visiting = false; return false; }
        bot.Claim();
        if (!_visiting)
        {
            _visiting = true;
            _frames = 0;
            _doneTaps = 0;
            _switchDone = bot.Random.Value >= flipChance;
            Log.Info($"bot: on the privacy screen at frame {loop.Clock.FrameCount}");
        }
        if (++_frames < ReadFrames) return true;
        if (!_switchDone)
        {
            _switchDone = true;
            bot.Tap(Centre(privacy.ToggleRect));
            _frames = ReadFrames / 2;
            return true;
        }
        if (_doneTaps >= GiveUpTaps)
        {
            Log.Error($"bot: taps on Done at {privacy.CloseRect} do not close the privacy screen; closing it");
            privacy.ClosePrivacySettings();
            return true;
        }
        _doneTaps++;
        bot.Tap(Centre(privacy.CloseRect));
        _frames = ReadFrames / 2;
        return true;
    }

    static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);
}
