/*
 * Numbers the login types explicitly; an unset value reads as PASS.
 */
namespace Zelvo;

public enum LoginType
{
    PASS = 0,
    PHONE = 1,
    GUEST = 2,
    APPLE = 3,
    TAPTAP = 4,
    PELSAN = 5,
}
