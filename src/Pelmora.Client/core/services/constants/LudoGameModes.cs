/*
 * Numbers Ludo's modes and types; unassigned fields read as online and fast.
 */
namespace ServerLudo;

public enum LudoGameMode
{
    online = 0,
    offline = 1,
}

public enum LudoGameType
{
    fast = 0,
    classic = 1,
}
