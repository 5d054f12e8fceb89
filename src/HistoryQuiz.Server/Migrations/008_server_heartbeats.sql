-- The readiness probe writes here, so a node is ready only while the database takes writes.
CREATE TABLE server_heartbeats (
    node text PRIMARY KEY,
    seen_utc timestamptz NOT NULL
);
