/*
 * Three gender choices, with Unknown first so an unset value means Unknown.
 */
namespace Kivora.Engine.Platform.AdSdk;

public enum Gender { Unknown, Male, Female }
