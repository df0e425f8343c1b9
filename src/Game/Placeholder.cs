/*
 * Declares an empty static class that holds no state or behaviour.
 */
namespace Casino.Game;
internal static class Placeholder { }
