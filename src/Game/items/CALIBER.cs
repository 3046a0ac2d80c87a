namespace Fallow.Game;

/// The calibres of weapons and ammunition. The names are the calibres' text form in log lines: in _9х19, _9х18,
/// _9х39 and _12х70 the letter after the first digits, and in _7x62х39 the second x, is the Cyrillic х.
public enum CALIBER
{
    NoAmmo = -1,
    None = 0,
    _9х19 = 1,
    _9х18 = 2,
    _9x21 = 3,
    _9х39 = 4,
    _5x56x45 = 5,
    _5x45x39 = 6,
    _5x7x28 = 7,
    _7x62x54 = 8,
    _7x62x51 = 9,
    _7x62х39 = 10,
    _0x45 = 11,
    _0x223 = 12,
    _12х70 = 13,
    _12x76 = 14,
    _12x7x99 = 15,
    _40x105 = 16,
    Napalm = 17,
    Arrows = 18,
    SmallBattery = 19,
    LargeBattery = 20,
    _44Magnum = 21,
    _357Magnum = 22,
    _40mm = 23,
    Bolt = 24,
}
