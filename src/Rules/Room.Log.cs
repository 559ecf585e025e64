/*
 * Writes the room's log lines for refused moves, round progress and failed round ends. The attack
 * and defence paths call a helper just before returning false, so these methods only report and
 * never change game state.
 */
using Microsoft.Extensions.Logging;

namespace BaseDurak;

// Warnings are formatted only when the log wants them: the simulator plays thousands of games with it off.
public sealed partial class Room
{
    /// <summary>
    /// Falls back to -1 while no attacker is set, so logging cannot fail on null.
    /// </summary>
    private int AttackerId => _attacker?.Id ?? -1;

    private void LogNotAttacker(int playerId)
    {
        if (_logger.IsEnabled(LogLevel.Warning))
            _logger.LogWarning("Attack failure attacker {0}, try to attack {1}", AttackerId, playerId);
    }

    private void LogTableFull()
    {
        if (_logger.IsEnabled(LogLevel.Warning))
            _logger.LogWarning("Attack failure attacker {0}, table is full", AttackerId);
    }

    private void LogRoundFinished()
    {
        if (_logger.IsEnabled(LogLevel.Warning))
            _logger.LogWarning("Attack failure attacker {0}, round finished", AttackerId);
    }

    private void LogNotValidAttack(Card card)
    {
        if (_logger.IsEnabled(LogLevel.Warning))
            _logger.LogWarning("Attack failure attacker {0}, not valid attack {1}", AttackerId, card.ToString());
    }

    /// <summary>
    /// Also reached when the defender itself moves but the table is already fully defended.
    /// </summary>
    private void LogNotDefender(int playerId)
    {
        if (_logger.IsEnabled(LogLevel.Warning))
            _logger.LogWarning("id {0}", playerId);
    }

    /// <summary>
    /// The text goes in as an argument, so braces in it are not parsed as placeholders.
    /// </summary>
    private void LogInfo(string line)
    {
        if (_logger.IsEnabled(LogLevel.Information))
            _logger.LogInformation("{Line}", line);
    }

    private void LogRoundEndFailure(Exception e) => _logger.LogError(e, "Round end failed");
}
