"""Where the content generators read and write: the game's content folder (Resources/ and Text/), by default the
repository's src/Game/Content, or the folder named by KELVARON_CONTENT (which the generate command sets)."""
import os

CONTENT = os.path.abspath(os.environ.get("KELVARON_CONTENT")
                          or os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "src", "Game", "Content"))
RESOURCES = os.path.join(CONTENT, "Resources")
CHARACTERS = os.path.join(RESOURCES, "Characters")
