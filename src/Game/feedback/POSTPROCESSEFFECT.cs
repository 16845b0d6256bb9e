/*
 * Names the screen effect kinds; LAST is the length of per-kind arrays.
 */
namespace IronRails.Game;

public enum POSTPROCESSEFFECT
{
    EMPTY = 0,
    AO = 1,
    CHROMATIC = 2,
    BLOOM = 3,
    SHAKE = 4,
    LAST = 5,
}
