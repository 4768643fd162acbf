// The boolean operations work on the library's own integer point and operation kinds; the game
// names them as its shapes do, so the rest of the game never spells the library's names.
global using ClipType = Clipper2Lib.ClipType;
global using IntPoint = Clipper2Lib.Point64;
