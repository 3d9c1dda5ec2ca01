using System.Text.Json.Serialization;
using Ludo.Data;
using Platform.Animation;

namespace Ludo;

/// <summary>
/// The frames of one token state. The art names frames "{atlas}/0" … "{atlas}/{frames - 1}"; the asset
/// holds the atlas name and the frame count, as the client cannot ask the desktop's art catalogue.
/// </summary>
public sealed class AnimationState
{
    private SpriteAtlas? _spriteAtlas;

    public TokenState tokenState;

    public string atlas = string.Empty;

    public int frames;

    [JsonIgnore]
    public SpriteAtlas spriteAtlas => _spriteAtlas ??= SpriteAtlas.Numbered(atlas, frames);
}
