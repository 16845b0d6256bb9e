/*
 * Numbers four quality levels from 0, so LAST equals their count.
 */
namespace IronRails.Game;

public enum QUALITYLEVEL
{
    VERYLOW = 0,
    LOW = 1,
    MEDIUM = 2,
    HIGH = 3,
    LAST = 4,
}
