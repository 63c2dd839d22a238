/*
 * Supplies Build methods with empty bodies, which accept their arguments and return without
 * drawing anything.
 */
namespace ArtGen;
public static class Fx { public static void Build(Sources s, Output o, PixelFont f) {} }
public static class Title { public static void Build(Sources s, Output o, PixelFont f) {} }
public static class Story { public static void Build(Output o) {} }
public static class Anims { public static void Build(Output o) {} }
