/*
 * Names a seat's part in play; None is the default.
 */
namespace BaseDurak;

public enum Role
{
    None = 0,
    Attacker = 1,
    Defender = 2,
}
