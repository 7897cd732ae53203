/*
 * Gives two inheritance states; an enum field left unset reads None.
 */
using System.Text;
using System.Text.RegularExpressions;
using Engine;

namespace PimoVectorGraphics;

internal enum Inheritance
{
    None = 0,
    Inherited = 1,
}
