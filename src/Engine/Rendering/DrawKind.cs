/*
 * Tells quads from texts; Quad is zero, so cleared commands are quads.
 */
namespace MergeDefense.Engine.Rendering;

public enum DrawKind : byte { Quad, Text }
