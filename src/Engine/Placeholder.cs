/*
 * Declares one empty static class that holds no state or behaviour.
 */
namespace Casino.Engine;
internal static class Placeholder { }
