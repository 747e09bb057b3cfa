namespace CityDrive.Engine.Raylib;

/// <summary>How a material's surface is drawn, read from its shader's name (see the README's table).</summary>
internal enum Surface { Lit, Unlit, Transparent, TransparentUnlit, Additive }
