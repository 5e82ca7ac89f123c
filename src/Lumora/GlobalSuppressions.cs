// Names fixed by the level and configuration files, by stored save keys or by the native bridge, and
// names that the game's own vocabulary spells in lower camel case. The build's naming rules allow
// exactly these members; every other name follows .editorconfig.
using System.Diagnostics.CodeAnalysis;
