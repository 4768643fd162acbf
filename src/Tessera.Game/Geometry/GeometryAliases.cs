// The boolean library's integer point and operation kind, under the names the game's shapes give
// them. Its rings (Path64, Paths64), boxes and operations keep the library's own names: the
// geometry works on them directly, and so does the one place outside it that hands it rings (the
// build's cut); the rest of the game never spells them.
global using ClipType = Clipper2Lib.ClipType;
global using IntPoint = Clipper2Lib.Point64;
