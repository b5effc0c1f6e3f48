-- The tables of a server database file made before its schema had version numbers (user_version 0),
-- as the server of that time made them at its start (the analytics and promotion tables came only with
-- their first use): what the first schema step must open and carry forward.

-- Players, properties, deliveries, the sale, gift and friend codes, purchase intents, the newsletter and crash reports
CREATE TABLE IF NOT EXISTS players (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    uid TEXT NOT NULL UNIQUE,
    friend_code TEXT NOT NULL UNIQUE,
    first_seen INTEGER NOT NULL,
    last_seen INTEGER NOT NULL,
    cranes INTEGER NULL);
CREATE TABLE IF NOT EXISTS properties (
    player_id INTEGER NOT NULL,
    key TEXT NOT NULL,
    value TEXT NOT NULL,
    PRIMARY KEY (player_id, key));
CREATE TABLE IF NOT EXISTS deliveries (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    kind TEXT NOT NULL,
    currency TEXT NOT NULL,
    amount TEXT NOT NULL,
    queued_at INTEGER NOT NULL,
    delivered_at INTEGER NULL);
CREATE INDEX IF NOT EXISTS deliveries_pending ON deliveries (player_id, kind, delivered_at);
CREATE TABLE IF NOT EXISTS sale (
    id INTEGER PRIMARY KEY CHECK (id = 1),
    type TEXT NOT NULL,
    ends_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS gift_codes (
    code TEXT PRIMARY KEY,
    reward TEXT NOT NULL,
    expires_at INTEGER NULL,
    max_uses INTEGER NULL,
    uses INTEGER NOT NULL DEFAULT 0);
CREATE TABLE IF NOT EXISTS gift_redemptions (
    code TEXT NOT NULL REFERENCES gift_codes(code),
    player_id INTEGER NOT NULL REFERENCES players(id),
    at INTEGER NOT NULL,
    PRIMARY KEY (code, player_id));
CREATE TABLE IF NOT EXISTS friend_links (
    redeemer_id INTEGER PRIMARY KEY REFERENCES players(id),
    owner_id INTEGER NOT NULL REFERENCES players(id),
    at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS purchase_intents (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NOT NULL REFERENCES players(id),
    item TEXT NOT NULL,
    at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS newsletter (
    email TEXT PRIMARY KEY,
    player_id INTEGER NOT NULL REFERENCES players(id),
    at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS crash_reports (
    id INTEGER PRIMARY KEY AUTOINCREMENT,
    player_id INTEGER NULL,
    at INTEGER NOT NULL,
    fields TEXT NOT NULL);

-- Accounts, installs and tokens
CREATE TABLE IF NOT EXISTS accounts (
    id TEXT PRIMARY KEY,
    username TEXT NOT NULL UNIQUE COLLATE NOCASE,
    email TEXT NOT NULL,
    aweber INTEGER NOT NULL,
    role TEXT NOT NULL,
    salt BLOB NOT NULL,
    hash BLOB NOT NULL,
    iterations INTEGER NOT NULL,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS installs (
    id TEXT PRIMARY KEY,
    game_id TEXT NOT NULL,
    vendor_id TEXT NOT NULL,
    device TEXT NOT NULL,
    salt BLOB NOT NULL,
    hash BLOB NOT NULL,
    iterations INTEGER NOT NULL,
    account_id TEXT NULL REFERENCES accounts(id) ON DELETE SET NULL,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS refresh_tokens (
    hash BLOB PRIMARY KEY,
    account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    created_at INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS access_tokens (
    hash BLOB PRIMARY KEY,
    resource TEXT NOT NULL,
    scope TEXT NOT NULL,
    install_id TEXT NULL REFERENCES installs(id) ON DELETE CASCADE,
    account_id TEXT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    expires_at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS access_tokens_expiry ON access_tokens (expires_at);

-- Leaderboards, likes and islands
CREATE TABLE IF NOT EXISTS board_records (
    game_id TEXT NOT NULL,
    install_id TEXT NOT NULL,
    account_id TEXT NOT NULL,
    username TEXT NOT NULL,
    country TEXT NOT NULL,
    primary_score INTEGER NOT NULL,
    secondary_score INTEGER NOT NULL,
    tertiary_score INTEGER NOT NULL,
    quaternary_score INTEGER NOT NULL,
    island_ready INTEGER NOT NULL,
    votes INTEGER NOT NULL DEFAULT 0,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (game_id, install_id));
CREATE INDEX IF NOT EXISTS board_global ON board_records (game_id, primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id);
CREATE INDEX IF NOT EXISTS board_country ON board_records (game_id, country, primary_score DESC, secondary_score DESC, tertiary_score DESC, quaternary_score DESC, install_id);
CREATE TABLE IF NOT EXISTS likes (
    from_install TEXT NOT NULL,
    to_install TEXT NOT NULL,
    at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS likes_from ON likes (from_install, at);
CREATE TABLE IF NOT EXISTS islands (
    install_id TEXT NOT NULL,
    scene TEXT NOT NULL,
    grid TEXT NOT NULL,
    updated_at INTEGER NOT NULL,
    PRIMARY KEY (install_id, scene));

-- Messages
CREATE TABLE IF NOT EXISTS messages (
    id TEXT PRIMARY KEY,
    to_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    from_account TEXT NOT NULL,
    from_install TEXT NOT NULL,
    type TEXT NOT NULL,
    data TEXT NOT NULL,
    version INTEGER NOT NULL,
    read INTEGER NOT NULL DEFAULT 0,
    created_at INTEGER NOT NULL);
CREATE INDEX IF NOT EXISTS messages_inbox ON messages (to_account, type, created_at);

-- Friends
CREATE TABLE IF NOT EXISTS friendships (
    account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    friend_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    at INTEGER NOT NULL,
    PRIMARY KEY (account_id, friend_id));
CREATE TABLE IF NOT EXISTS friend_requests (
    from_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    to_account TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    at INTEGER NOT NULL,
    PRIMARY KEY (from_account, to_account));
CREATE INDEX IF NOT EXISTS friend_requests_to ON friend_requests (to_account, at);
CREATE TABLE IF NOT EXISTS friend_blocks (
    account_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    blocked_id TEXT NOT NULL REFERENCES accounts(id) ON DELETE CASCADE,
    at INTEGER NOT NULL,
    PRIMARY KEY (account_id, blocked_id));
CREATE TABLE IF NOT EXISTS friend_info (
    account_id TEXT PRIMARY KEY REFERENCES accounts(id) ON DELETE CASCADE,
    data TEXT NOT NULL,
    at INTEGER NOT NULL);
