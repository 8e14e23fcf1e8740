/*
 * Supplies the keys by which SoundManager's PlaySound looks up a clip through ClipFor; a name with
 * no clip there plays nothing. StoredClips binds the generic StoredClip to this enum.
 */
namespace ServerLudo;

/// <summary>Names of the board games' sound clips.</summary>
public enum ClipsName
{
    /// <summary>
    /// The numbers are written out, so reordering the members leaves their values unchanged.
    /// </summary>
    None = 0,
    background_music = 1,
    Cartoon_Music_2 = 2,
    sfx_click = 3,
    sfx_clock = 4,
    sfx_dice_roll = 5,
    sfx_in_home = 6,
    sfx_my_turn = 7,
    sfx_opp_turn = 8,
    sfx_player_join = 9,
    sfx_player_left_room = 10,
    sfx_token_killed = 11,
    sfx_token_move = 12,
    sfx_win = 13,
    Soft_Shine_Ding1 = 14,
    DiceRoll = 15,
    MyTurn = 16,
    PawnReturn = 17,
    PawnCut = 18,
    PawnSuccess = 19,
    ResultPage = 20,
    PawnSafeZone = 21,
    TurnSkip = 22,
    Timer = 23,
    WrongTurn = 24,
    PawnMove = 25,
    SnakeBite = 26,
    BoyYeling = 27,
    GotPowerCard = 28,
    PlacePowerCard = 29,
    ClimbLadder = 30,
}

/// <summary>One configured clip of <see cref="SoundManager"/>.</summary>
public class StoredClips : StoredClip<ClipsName> { }
